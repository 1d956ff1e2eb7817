using System.Text;
using System.Text.Json;
using Ironway.Engine;
using Ironway.Game.Platform;
using Ironway.Tests.Support;

namespace Ironway.Tests.Ads;

/// <summary>
/// With fixed frame times the program holds a frame until the start-up's outside request answers, so
/// equal runs give equal reports; other work a desktop service posts while it waits must not change
/// the frame the answer lands in.
/// </summary>
[Collection(ProcessWide.Name)] // the program writes to the console's error stream
public sealed class OutsideWaitTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ironway-outside-wait-").FullName;

    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    /// <summary>Answers every request from a worker after a while; with <c>chatter</c> it first posts other work, as a desktop service's note would come.</summary>
    private sealed class LateWeb(Runtime rt, byte[] body, bool chatter) : IWebClient
    {
        public void Get(WebRequest request, Action<WebResponse> done)
        {
            var answer = new WebResponse(true, 200, body, "application/xml", null);
            new Thread(() =>
            {
                if (chatter) { Thread.Sleep(5); rt.Post(() => { }); Thread.Sleep(5); rt.Post(() => { }); }
                Thread.Sleep(150);
                rt.Post(() => done(answer));
            }) { IsBackground = true }.Start();
        }
    }

    private string Run(bool chatter)
    {
        var prefs = Path.Combine(_dir, "prefs-" + chatter);
        var report = Path.Combine(_dir, "report-" + chatter + ".json");
        var body = Encoding.UTF8.GetBytes(ConfigServerTests.Good);
        var desktop = new GameHost.Desktop
        {
            MakePlatform = (_, rt, _) => { var p = GamePlatform.Fakes(); p.Web = new LateWeb(rt, body, chatter); return p; },
        };
        var (code, _) = Support.ProgramMain.Run(new[] { "--headless", "--fixed-dt", "0.0166667", "--seconds", "1", "--config-url", "http://127.0.0.1:9/",
            "--report", report, "--prefs", prefs, "--stable-report" }, desktop);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var config = doc.RootElement.GetProperty("events").EnumerateArray().Where(e => e.GetProperty("kind").GetString() == "config")
            .Select(e => $"{e.GetProperty("t").GetDouble():0.0000} {e.GetProperty("value").GetString()}").ToList();
        Assert.NotEmpty(config);
        return string.Join("\n", config);
    }

    [Fact]
    public void Work_posted_while_the_document_is_awaited_does_not_move_the_frame_it_lands_in()
    {
        Assert.Equal(Run(chatter: false), Run(chatter: true));
    }
}
