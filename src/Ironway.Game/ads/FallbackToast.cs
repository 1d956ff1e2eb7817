using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Ui;

namespace Ironway.Game.Ads;

/// <summary>
/// The ads' own short message at the bottom of the screen, for a run in which nothing provides
/// the game's toast (<see cref="IToast"/>): the player still learns why no video played. A second
/// message replaces the first; it fades out after a few seconds of real time.
/// </summary>
public class FallbackToast : Component
{
    public const string Name = "AdToast";
    public const float Seconds = 2.5f, Fade = 0.4f;

    public Text text;
    public Image back;
    public float shownFor;

    public static void Show(Runtime rt, string msg)
    {
        var toast = rt.FindObjectOfType<FallbackToast>(includeInactive: true);
        if (toast == null)
        {
            toast = rt.Instantiate(Build);
            rt.DontDestroyOnLoad(toast.gameObject);
        }
        toast.gameObject.SetActive(true);
        toast.text.text = msg.Trim();
        toast.shownFor = 0;
        toast.Tint(1);
    }

    private static FallbackToast Build()
    {
        var canvas = UiKit.Canvas(Name, 600);
        var box = UiKit.Box(canvas, Name + "Box", new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(720, 72), new Color(0.06f, 0.08f, 0.11f, 0.92f), 36);
        box.outlineColor = UiKit.Accent;
        box.outlineWidth = 2;
        var t = UiKit.Caption(box.gameObject, Name + "Text", "", 28, UiKit.TextLight);
        return canvas.AddComponent(new FallbackToast { text = t, back = box });
    }

    public override void Update()
    {
        shownFor += Time.unscaledDeltaTime;
        float left = Seconds - shownFor;
        if (left <= 0) { gameObject.SetActive(false); return; }
        Tint(MathF.Min(1, left / Fade));
    }

    private void Tint(float a)
    {
        var c = back.color; back.color = new Color(c.r, c.g, c.b, 0.92f * a);
        var o = back.outlineColor; back.outlineColor = new Color(o.r, o.g, o.b, a);
        var t = text.color; text.color = new Color(t.r, t.g, t.b, a);
    }
}
