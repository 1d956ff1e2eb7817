using Ironway.Cli;

namespace Ironway.Tests.Support;

/// <summary>
/// The program's entry run in this process, with what it writes to the console's error stream
/// caught and handed back. Tests using it belong in the <see cref="ProcessWide"/> collection:
/// a run holds the error stream for itself.
/// </summary>
internal static class ProgramMain
{
    public static (int code, string err) Run(string[] args, GameHost.Desktop desktop = null)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { return (GameHost.Main(args, desktop), err.ToString()); }
        finally { Console.SetError(old); }
    }
}
