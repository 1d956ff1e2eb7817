using System.Runtime.CompilerServices;

namespace Ironway.Tests.Support;

/// <summary>Where the checkout the tests were built from lies, for tests that read its sources or build from it.</summary>
internal static class Repository
{
    /// <summary>The folder holding Ironway.slnx above the tests' build output, else the one this file sits three levels under.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ironway.slnx"))) return dir.FullName;
        // built outside the tree: this file sits in tests/Ironway.Tests/Support
        return Path.GetFullPath(Path.Combine(Path.GetDirectoryName(ThisFile())!, "..", "..", ".."));
    }

    private static string ThisFile([CallerFilePath] string path = "") => path;
}
