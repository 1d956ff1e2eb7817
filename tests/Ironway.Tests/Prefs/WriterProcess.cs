using System.Diagnostics;
using Ironway.Engine.Prefs;

namespace Ironway.Tests.Prefs;

/// <summary>
/// Runs tests/Ironway.PrefsChild, a separate process that opens a store and sets keys in
/// sequence, printing each number after its set has returned (or runs one of its other modes).
/// Builds it first when its build is missing or older than the engine these tests run against.
/// </summary>
internal sealed class WriterProcess : IDisposable
{
    private static readonly Lazy<string> ChildDll = new(EnsureBuilt, LazyThreadSafetyMode.ExecutionAndPublication);
    // The child run as another user reads its copy from a folder anyone may read: the checkout may
    // lie under a private folder that user cannot enter.
    private static readonly Lazy<string> ChildDllForAnyone = new(CopyForAnyone, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(30);

    private readonly Process _process;
    private readonly System.Text.StringBuilder _stderr = new();

    /// <summary>Highest number the child acknowledged (-1 for none).</summary>
    public int Acked { get; private set; } = -1;
    public bool SawOpen { get; private set; }
    public bool SawDone { get; private set; }
    public string Errors { get { lock (_stderr) return _stderr.ToString(); } }

    public WriterProcess(string folder, string prefix, int count) : this(new[] { folder, prefix, count.ToString() }) { }

    private WriterProcess(string[] args, bool unprivileged = false, bool input = false)
    {
        var psi = StartInfo(args, unprivileged);
        psi.RedirectStandardInput = input;
        _process = Process.Start(psi)!;
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_stderr) _stderr.AppendLine(e.Data); };
        _process.BeginErrorReadLine();
    }

    /// <summary>A child that puts <paramref name="damagedFile"/> in place as the store and repairs it, over and over.</summary>
    public static WriterProcess RepairLoop(string folder, string damagedFile) => new(new[] { "repair-loop", folder, damagedFile });

    /// <summary>A child that changes saved progress through the game and waits after "ready" and after every save (see the child's usage).</summary>
    public static WriterProcess Paused(params string[] args) => new(args, input: true);

    /// <summary>Lets a paused child go on to its next save; false when it ended instead.</summary>
    public void Go()
    {
        _process.StandardInput.WriteLine();
        _process.StandardInput.Flush();
    }

    /// <summary>A child that opens the store and then sets what <see cref="Send"/> tells it, until <see cref="EndInput"/>.</summary>
    public static WriterProcess Holder(string folder) => new(new[] { "hold", folder }, input: true);

    /// <summary>Sends one command to a holder and waits for its "ok" (false when it ended instead).</summary>
    public bool Send(string command)
    {
        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
        return ReadLine() == "ok";
    }

    /// <summary>Ends a holder's input: it closes its store and exits.</summary>
    public int EndInput()
    {
        _process.StandardInput.Close();
        return WaitForExit();
    }

    /// <summary>
    /// One launch of a game on <paramref name="folder"/> (prints "coins N", earns 5, prints it again), to its end.
    /// <paramref name="unprivileged"/> runs it as the user nobody when the tests run as root, so that
    /// file permissions hold for it.
    /// </summary>
    public static (int code, string output, string errors) Game(string folder, bool unprivileged = false)
    {
        using var p = Process.Start(StartInfo(new[] { "game", folder }, unprivileged))!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit((int)LineTimeout.TotalMilliseconds)) { p.Kill(true); Assert.Fail("the game process hung"); }
        p.WaitForExit();
        return (p.ExitCode, output.Result, errors.Result);
    }

    public static bool RunsAsRoot => Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root";

    private static ProcessStartInfo StartInfo(string[] args, bool unprivileged)
    {
        bool drop = unprivileged && RunsAsRoot;
        var psi = new ProcessStartInfo(drop ? "setpriv" : DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (drop)
        {
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "--", DotnetHost() }) psi.ArgumentList.Add(a);
            psi.Environment["HOME"] = Path.GetTempPath();
            psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        }
        psi.ArgumentList.Add(drop ? ChildDllForAnyone.Value : ChildDll.Value);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Reads one line of output; null when the output ended.</summary>
    public string ReadLine() => _process.StandardOutput.ReadLineAsync().WaitAsync(LineTimeout).GetAwaiter().GetResult();

    public bool HasExited => _process.HasExited;

    /// <summary>Reads acknowledgements until <paramref name="acked"/> is reached; false when the output ended first.</summary>
    public bool ReadUntil(int acked)
    {
        while (Acked < acked || !SawOpen)
            if (!ReadOne()) return false;
        return true;
    }

    /// <summary>SIGKILL now (no chance to close anything), then collect every line it wrote before dying.</summary>
    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        ReadToEnd();
    }

    public int WaitForExit()
    {
        ReadToEnd();
        if (!_process.WaitForExit((int)LineTimeout.TotalMilliseconds)) _process.Kill(true);
        _process.WaitForExit();
        return _process.ExitCode;
    }

    private void ReadToEnd()
    {
        while (ReadOne()) { }
        _process.WaitForExit();
    }

    private bool ReadOne()
    {
        string line = _process.StandardOutput.ReadLineAsync().WaitAsync(LineTimeout).GetAwaiter().GetResult();
        if (line == null) return false;
        if (line.StartsWith("open ", StringComparison.Ordinal)) SawOpen = true;
        else if (line == "done") SawDone = true;
        // A line cut short by the kill parses as a smaller number, which was acknowledged too.
        else if (int.TryParse(line, out int n)) Acked = Math.Max(Acked, n);
        return true;
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(true); } catch (InvalidOperationException) { }
        _process.Dispose();
    }

    /// <summary>What the child writes under PREFIX+i.</summary>
    public static void AssertHolds(IPreferenceStore store, string prefix, int i)
    {
        string key = prefix + i;
        Assert.True(store.HasKey(key), $"acknowledged key {key} is missing");
        if (i % 2 == 0) Assert.Equal(i, store.GetInt(key, -1));
        else Assert.Equal("v" + i + "-ÄÖ-" + new string('x', i % 50), store.GetString(key));
    }

    // ---- locating and building the child ----

    private static string DotnetHost()
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }

    private static string EnsureBuilt()
    {
        var tfmDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string tfm = tfmDir.Name, config = tfmDir.Parent!.Name;
        string projectDir = Path.Combine(Support.Repository.Root(), "tests", "Ironway.PrefsChild");
        string project = Path.Combine(projectDir, "Ironway.PrefsChild.csproj");
        string outDir = Path.Combine(projectDir, "bin", config, tfm);
        string dll = Path.Combine(outDir, "Ironway.PrefsChild.dll");
        if (!UpToDate(dll, outDir, projectDir)) Build(project, config);
        Assert.True(File.Exists(dll), "the writer process was not built: " + dll);
        return dll;
    }

    private static string CopyForAnyone()
    {
        string from = Path.GetDirectoryName(ChildDll.Value)!;
        string to = Path.Combine("/tmp", "ironway-prefs-child-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        var dirMode = (UnixFileMode)0b111_101_101;
        Directory.CreateDirectory(to, dirMode);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)), dirMode);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(to, Path.GetRelativePath(from, file));
            File.Copy(file, copy);
            File.SetUnixFileMode(copy, (UnixFileMode)0b110_100_100);
        }
        foreach (var dir in Directory.GetDirectories(to, "*", SearchOption.AllDirectories).Prepend(to))
            File.SetUnixFileMode(dir, dirMode);   // whatever the umask made of them
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(to, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return Path.Combine(to, Path.GetFileName(ChildDll.Value));
    }

    private static bool UpToDate(string dll, string outDir, string projectDir)
    {
        if (!File.Exists(dll)) return false;
        var built = File.GetLastWriteTimeUtc(dll);
        if (Directory.GetFiles(projectDir, "*.cs*").Any(f => File.GetLastWriteTimeUtc(f) > built)) return false;
        string engineHere = typeof(SqlitePreferenceStore).Assembly.Location;
        string engineThere = Path.Combine(outDir, Path.GetFileName(engineHere));
        return File.Exists(engineThere) && File.ReadAllBytes(engineHere).AsSpan().SequenceEqual(File.ReadAllBytes(engineThere));
    }

    private static void Build(string project, string config)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "build", project, "-c", config, "--nologo", "-v", "q" }) psi.ArgumentList.Add(a);
        using var build = Process.Start(psi)!;
        var output = build.StandardOutput.ReadToEndAsync();
        var errors = build.StandardError.ReadToEndAsync();
        if (!build.WaitForExit(240_000)) { build.Kill(true); Assert.Fail("building the writer process timed out"); }
        build.WaitForExit();
        Assert.True(build.ExitCode == 0, "building the writer process failed:\n" + output.Result + errors.Result);
    }
}
