using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Ui;

namespace Ironway.Game.Ads;

/// <summary>The names of the stand-in rewarded video's overlay.</summary>
public static class AdNames
{
    public const string RewardedVideoCanvas = "RewardedVideoCanvas";
    public const string RewardedVideoCountdown = "RewardedVideoCountdown";
    public const string CloseVideo = "CloseVideo";

    /// <summary>
    /// Elements made at run time (an overlay over the scene, not part of it): an input script may
    /// name them before they exist; each step is checked when the script reaches it. Every overlay
    /// made at run time lists its names here (an ad's close button as well as the video's).
    /// </summary>
    public static readonly IReadOnlySet<string> MadeAtRunTime = new HashSet<string>(StringComparer.Ordinal)
    {
        RewardedVideoCanvas, RewardedVideoCountdown, CloseVideo,
    };
}

/// <summary>
/// Plays a rewarded video and answers once: true when it was watched to the end. Until an ad
/// service is registered (<see cref="IRewardedVideos"/> in the run's services), the game plays its own
/// stand-in: a full-screen "video" with a countdown that can be closed early.
/// </summary>
public static class RewardedVideo
{
    public static void Show(Action<bool> callback)
    {
        var ctx = GameContext.Current;
        var answer = Once(ctx.Runtime, callback);
        var service = ctx.Services.Get<IRewardedVideos>();
        if (service != null) { service.Show(answer); return; }
        SimulatedRewardedVideo.Open(ctx.Runtime, answer);
    }

    /// <summary>The callback, called at most once; an exception inside it is logged, not thrown.</summary>
    private static Action<bool> Once(Runtime rt, Action<bool> callback)
    {
        bool answered = false;
        return ok =>
        {
            if (answered) return;
            answered = true;
            try { callback?.Invoke(ok); }
            catch (Exception e) { rt.Log.Debug("reward callback failed: " + e.Message); }
        };
    }
}

/// <summary>The stand-in video: freezes the game while it plays, counts down, then answers.</summary>
public class SimulatedRewardedVideo : Component
{
    /// <summary>Seconds the stand-in video lasts.</summary>
    public const float Seconds = 4f;

    public float remaining = Seconds;
    public Text countdown;
    private Action<bool> _answer;
    private float _timeScaleBefore = 1;
    private bool _done;

    public static SimulatedRewardedVideo Open(Runtime rt, Action<bool> answer)
    {
        var video = rt.Instantiate(() => Build(answer));
        // the game stands still from the press on, not from the video's first frame
        video._timeScaleBefore = rt.Time.timeScale;
        rt.Time.timeScale = 0;
        video.Show();
        return video;
    }

    private static SimulatedRewardedVideo Build(Action<bool> answer)
    {
        var canvas = UiKit.Canvas(AdNames.RewardedVideoCanvas, 50);
        canvas.AddComponent(new Image { color = new Color(0.02f, 0.02f, 0.03f, 0.97f), raycastTarget = true });
        var centre = new Vector2(0.5f, 0.5f);
        UiKit.Label(canvas, "VideoTitle", "REWARDED VIDEO", centre, new Vector2(0, 80), new Vector2(800, 60), 44, UiKit.Accent);
        UiKit.Label(canvas, "VideoHint", "Watch to the end to get your reward", centre, new Vector2(0, 24), new Vector2(800, 40), 24, UiKit.TextDim);
        var text = UiKit.Label(canvas, AdNames.RewardedVideoCountdown, "", centre, new Vector2(0, -40), new Vector2(600, 60), 36, UiKit.TextLight);
        var video = canvas.AddComponent(new SimulatedRewardedVideo { countdown = text });
        video._answer = answer;
        UiKit.Button(canvas, AdNames.CloseVideo, "X", new Vector2(1, 1), new Vector2(-56, -56), new Vector2(72, 72), UiKit.PanelLight, () => video.Finish(false), 30);
        return video;
    }

    public override void Update()
    {
        if (_done) return;
        // the game stands still under the video: a time scale set meanwhile (leaving the run, a popup
        // closing) is kept for when the video ends, and never runs the game behind it
        if (Time.timeScale != 0) { _timeScaleBefore = Time.timeScale; Time.timeScale = 0; }
        remaining -= Time.unscaledDeltaTime;
        if (remaining <= 0) { Finish(true); return; }
        Show();
    }

    private int _shown = -1;
    private void Show()
    {
        int s = (int)MathF.Ceiling(MathF.Max(0, remaining));
        if (s == _shown || countdown == null) return;
        _shown = s;
        countdown.text = "Reward in " + s + " s";
    }

    /// <summary>Ends the video: watched to the end (true) or closed early (false).</summary>
    public void Finish(bool watched)
    {
        if (_done) return;
        _done = true;
        Time.timeScale = _timeScaleBefore;
        Destroy(gameObject);
        _answer?.Invoke(watched);
    }

    public override void OnDestroy()
    {
        // a scene load takes the video away unanswered: that is a video not watched
        if (!_done) { _done = true; Time.timeScale = _timeScaleBefore; _answer?.Invoke(false); }
    }
}
