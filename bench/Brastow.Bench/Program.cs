System.Console.WriteLine("benchmarks: to be added");
