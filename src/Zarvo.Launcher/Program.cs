/*
 * Passes the arguments, console streams and desktop host to GameProgram, whose result becomes the
 * process exit code.
 */
using Zarvo.App;
using Zarvo.Platform.Logging;

namespace Zarvo.Launcher;

public static class Program
{
    public static int Main(string[] args)
    {
        StartTimeline.Mark("Main");
        var code = GameProgram.Run(args, Console.Out, Console.Error, new DesktopProgramHost());
        StartTimeline.Mark("exit");
        return code;
    }
}
