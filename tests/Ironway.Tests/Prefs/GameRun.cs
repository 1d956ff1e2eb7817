namespace Ironway.Tests.Prefs;

/// <summary>The game's entry point run in this process, with what it writes to standard error.</summary>
internal static class GameRun
{
    public static (int code, string errors) Main(params string[] args)
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { return (GameHost.Main(args), err.ToString()); }
        finally { Console.SetError(old); }
    }
}
