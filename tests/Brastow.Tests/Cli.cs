using Brastow.Engine;

namespace Brastow.Tests;

/// <summary>Runs the program's command line in-process, as a fresh process would, capturing standard output.</summary>
internal static class Cli
{
    public static (int Code, string Output) Invoke(params string[] args)
    {
        ProcessState.Reset();
        var original = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        try { return (Launcher.Run(args), output.ToString()); }
        finally { Console.SetOut(original); }
    }
}
