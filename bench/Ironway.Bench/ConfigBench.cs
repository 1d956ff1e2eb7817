using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Ironway.Cli;
using Ironway.Game.Core;

namespace Ironway.Bench;

/// <summary>
/// Wall-clock seconds a launch takes to leave the start scene when the configuration document's
/// server is up, down, slow (never answers) or serves garbage, beside the shipped document read
/// from the game's own data folder. The server is a listener on 127.0.0.1 started by the bench;
/// each launch is the program's headless session with the desktop's real web client, stepped at
/// 60 frames a second of wall time as a window would be. Options: --runs N (default 3).
/// </summary>
public sealed class ConfigBench : IBench
{
    public string Name => "config";
    public string Description => "wall-clock seconds a launch needs to leave the start scene, document server up/down/slow/garbage (loopback only)";

    public int Run(string[] args)
    {
        int runs = 3;
        for (int i = 0; i + 1 < args.Length; i += 2)
            if (args[i] == "--runs") runs = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        int port = FreePort();
        string root = $"http://127.0.0.1:{port}/";
        using var stop = new CancellationTokenSource();
        var listener = new HttpListener();
        listener.Prefixes.Add(root);
        listener.Start();
        // the server stands for the outside world: it runs on the thread pool and touches nothing of the
        // game, which hears it only through its web client (answers posted back into the frame)
        _ = Task.Run(() => Serve(listener, stop.Token));
        var cases = new (string label, string url)[]
        {
            ("shipped", "file:data/"),
            ("up", root + "good/"),
            ("down", $"http://127.0.0.1:{FreePort()}/"),
            ("slow", root + "slow/"),
            ("garbage", root + "garbage/"),
        };
        Console.WriteLine($"{"server",-8} {"leaves after (s, wall)",-24} {"game time (s)",-14} config");
        try
        {
            foreach (var (label, url) in cases)
            {
                var wall = new List<double>();
                double game = 0;
                string said = "";
                for (int r = 0; r < runs; r++)
                {
                    var (w, g, s) = Launch(url);
                    wall.Add(w); game = g; said = s;
                }
                wall.Sort();
                Console.WriteLine($"{label,-8} {$"{wall[wall.Count / 2]:0.000} (min {wall[0]:0.000}, max {wall[^1]:0.000})",-24} {game,-14:0.000} {said}");
            }
        }
        finally { stop.Cancel(); listener.Close(); }
        return 0;
    }

    private static (double wall, double game, string said) Launch(string url)
    {
        var prefs = Directory.CreateTempSubdirectory("ironway-config-bench-").FullName;
        try
        {
            var o = Options.Parse(new[] { "--headless", "--config-url", url, "--prefs", prefs });
            using var session = new GameSession(o, new HeadlessFrontEnd());
            var rt = session.Runtime;
            rt.Log.Sink = null;
            GameContext.Of(rt).Platform = Ironway.Platform.RealPlatform.Create(o, rt, null);
            GameHost.AttachPrefs(rt, o);
            string said = "";
            var clock = Stopwatch.StartNew();
            session.Start();
            var reader = GameContext.Of(rt).Services.Get<Ironway.Game.Ads.XMLReader>();
            reader.Reported += line => said = line;
            const double frame = 1.0 / 60;
            long n = 0;
            while (rt.ActiveScene.name == SceneNames.Start && clock.Elapsed.TotalSeconds < 15)
            {
                rt.Step((float)frame);
                n++;
                double next = n * frame - clock.Elapsed.TotalSeconds;
                if (next > 0) Thread.Sleep(TimeSpan.FromSeconds(next));
            }
            return (clock.Elapsed.TotalSeconds, rt.Time.timeAsDouble, said);
        }
        finally { try { Directory.Delete(prefs, true); } catch { } }
    }

    private static async Task Serve(HttpListener listener, CancellationToken stop)
    {
        var good = Encoding.UTF8.GetBytes("<GameData AdIn=\"\"><AdType RotationType=\"1\" RotationRewardType=\"1\"/><AdIn pages=\"0\" BannerAdPages=\"0\" AdsOn=\"1\" MenuAdOn=\"0\"/></GameData>");
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext c;
            try { c = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(async () =>
            {
                try
                {
                    string path = c.Request.Url!.AbsolutePath;
                    byte[] body = path.StartsWith("/good/") ? good : path.StartsWith("/garbage/") ? Encoding.UTF8.GetBytes("{ not xml") : null;
                    if (path.StartsWith("/slow/")) await Task.Delay(TimeSpan.FromSeconds(30), stop);
                    if (body == null) { c.Response.StatusCode = 404; return; }
                    c.Response.ContentLength64 = body.Length;
                    await c.Response.OutputStream.WriteAsync(body, stop);
                }
                catch (Exception) { }
                finally { try { c.Response.Close(); } catch (Exception) { } }
            });
        }
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
