namespace Brastow;

public static class Launcher
{
    public static int Run(string[] args)
    {
        _ = args;
        return 0;
    }
}
