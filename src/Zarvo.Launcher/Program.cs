using Zarvo.App;

namespace Zarvo.Launcher;

public static class Program
{
    public static int Main(string[] args) => GameProgram.Run(args, Console.Out, Console.Error, new DesktopProgramHost());
}
