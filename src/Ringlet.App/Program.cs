using Ringlet.Engine.Raylib;

namespace Ringlet.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // Opening the window loads the GL driver: begun now, on a worker, that overlaps reading the command line.
        if (AppCommandLine.MayOpenWindow(args))
        {
            GlDriverPreload.Start();
        }

        return AppCommandLine.Run(args, Console.Out, Console.Error);
    }
}
