using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Scenes;

namespace Ironway.Game;

/// <summary>
/// A rewarded video for the menus: the game's ad service when one is installed
/// (<see cref="GameContext.MenusState.RewardVideo"/>), else a short stand-in that plays in
/// the scene and can be closed early. The answer comes once: true when watched to the end.
/// </summary>
public static class MenuRewardVideo
{
    public const float StandInSeconds = 3f;

    public static void Show(Runtime rt, Action<bool> done)
    {
        bool answered = false;
        void Answer(bool ok)
        {
            if (answered) return;
            answered = true;
            try { done?.Invoke(ok); }
            catch (Exception e) { rt.Log.Debug("reward callback failed: " + e.Message); }
        }
        var service = GameContext.Of(rt).Menus.RewardVideo;
        if (service != null) { service(Answer); return; }
        rt.Instantiate(() => StandInVideo.Build(Answer));
    }

    /// <summary>The stand-in: a dark screen with a countdown and a close button.</summary>
    public sealed class StandInVideo : Component
    {
        public float remaining = StandInSeconds;
        public Text countdown;
        private Action<bool> _answer;
        private int _shown = -1;

        public static StandInVideo Build(Action<bool> answer)
        {
            var canvas = UiKit.Canvas(MenuNames.VideoCanvas, 60);
            canvas.GetComponent<Canvas>().fitReference = true;
            canvas.AddComponent(new Image { color = new Color(0.02f, 0.02f, 0.04f, 0.96f), raycastTarget = true });
            var centre = new Vector2(0.5f, 0.5f);
            UiKit.Label(canvas, "MenuVideoTitle", "REWARD VIDEO", centre, new Vector2(0, 70), new Vector2(800, 60), 44, UiKit.Accent);
            var text = UiKit.Label(canvas, MenuNames.VideoCountdown, "", centre, new Vector2(0, -10), new Vector2(700, 50), 30, UiKit.TextLight);
            var video = canvas.AddComponent(new StandInVideo { countdown = text });
            video._answer = answer;
            UiKit.Button(canvas, MenuNames.VideoClose, "X", new Vector2(1, 1), new Vector2(-56, -56), new Vector2(72, 72), UiKit.PanelLight, () => video.Finish(false), 30);
            return video;
        }

        public override void Update()
        {
            if (_answer == null) return;
            remaining -= Time.unscaledDeltaTime;
            if (remaining <= 0) { Finish(true); return; }
            int s = (int)MathF.Ceiling(remaining);
            if (s != _shown && countdown != null) { _shown = s; countdown.text = "Your reward in " + s + " s"; }
        }

        public void Finish(bool watched)
        {
            var a = _answer;
            _answer = null;
            Destroy(gameObject);
            a?.Invoke(watched);
        }

        // a scene load that takes the video away is a video not watched
        public override void OnDestroy() { var a = _answer; _answer = null; a?.Invoke(false); }
    }
}
