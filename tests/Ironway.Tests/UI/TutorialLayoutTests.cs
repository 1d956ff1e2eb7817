/*
 * Starts a real tutorial scene for each pair of step and sub-step, enters that step, then measures
 * the instruction box, its text, the OK button, the pointing hand and the key hint at every window
 * and UI size that LayoutWindows yields. Each broken rule is added to a list instead of asserted
 * at once, so one run reports the failures of all sizes together. The hand is measured by Drawn,
 * which finds its visible pixels and turns them; the other elements use their screen rectangles as
 * they are.
 */
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Scenes;
using Ironway.Game.Tutorial;
using Ironway.Tests.Support;

namespace Ironway.Tests.UI;

/// <summary>The tutorial's box, pointer and key hint cover nothing a player must read, at every step, window size and UI size.</summary>
public class TutorialLayoutTests
{
    /// <summary>
    /// Each row is a step and the sub-state it is shown with. CameraButton and ChangeDirection come
    /// twice because their sub-state varies, and the other steps run with NoInstruction.
    /// </summary>
    public static TheoryData<e_INSTRUCTION_STATE, e_INSTRUCTION_STATE> Steps => new()
    {
        { e_INSTRUCTION_STATE.CameraButton, e_INSTRUCTION_STATE.CameraFreeHandMode },
        { e_INSTRUCTION_STATE.CameraButton, e_INSTRUCTION_STATE.CameraDriverMode },
        { e_INSTRUCTION_STATE.TimeForLevels, e_INSTRUCTION_STATE.NoInstruction },
        { e_INSTRUCTION_STATE.SpeedLimit, e_INSTRUCTION_STATE.NoInstruction },
        { e_INSTRUCTION_STATE.Speed, e_INSTRUCTION_STATE.NoInstruction },
        { e_INSTRUCTION_STATE.XpPoints, e_INSTRUCTION_STATE.NoInstruction },
        { e_INSTRUCTION_STATE.Accelration, e_INSTRUCTION_STATE.NoInstruction },
        { e_INSTRUCTION_STATE.Break, e_INSTRUCTION_STATE.NoInstruction },
        { e_INSTRUCTION_STATE.Horn, e_INSTRUCTION_STATE.NoInstruction },
        { e_INSTRUCTION_STATE.ChangeDirection, e_INSTRUCTION_STATE.ChangeDirection_Left },
        { e_INSTRUCTION_STATE.ChangeDirection, e_INSTRUCTION_STATE.ChangeDirection_Right },
        { e_INSTRUCTION_STATE.Signals, e_INSTRUCTION_STATE.NoInstruction },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_box_the_pointer_and_the_key_hint_keep_apart_and_on_screen(e_INSTRUCTION_STATE step, e_INSTRUCTION_STATE sub)
    {
        using var game = TestGame.Start(SceneNames.TutorialMode).Drive();
        var rt = game.Runtime;
        // The sub-state goes in before the step is entered, so that ChangeInstructionState already
        // finds it when it sets the step up.
        GameContext.Of(rt).Globals.mInsSubState = sub;
        game.Manager.ChangeInstructionState(step);
        var box = game.Find(InstructionHandler.InsBGName);
        var ok = game.Find(InstructionHandler.InsOkButtonName);
        var text = game.Find(InstructionHandler.InstructionTextName);
        var hand = game.Find(InstructionBuilder.HandName);
        var hint = game.Find(InstructionBuilder.KeyHintBoxName);
        Assert.True(rt.UI.IsShown(box));
        Assert.True(rt.UI.IsShown(hand));
        // what the player reads or presses: the box with its text, its OK (set across the box's lower
        // edge) and the key of the step's control beside it
        var read = new List<(string name, GameObject go)> { ("the box", box) };
        // OK and the key hint are judged only when this step shows them. The list is made once,
        // before the sizes are walked, while the rectangles are read afresh for each size.
        if (rt.UI.IsShown(ok)) read.Add(("OK", ok));
        if (rt.UI.IsShown(hint)) read.Add(("the key hint", hint));
        var faults = new List<string>();
        foreach (var (w, h, at) in LayoutWindows.EverySize(rt))
        {
            var b = rt.UI.ScreenRect(box);
            if (!OnScreen(b, w, h)) faults.Add($"{at}: the box leaves the screen {b}");
            var t = rt.UI.ScreenRect(text);
            if (!Inside(t, b)) faults.Add($"{at}: the text pokes out of the box");
            var p = Drawn(rt, hand);
            if (!OnScreen(p, w, h)) faults.Add($"{at}: the pointer leaves the screen {p}");
            foreach (var (name, go) in read)
            {
                var r = rt.UI.ScreenRect(go);
                if (!OnScreen(r, w, h)) faults.Add($"{at}: {name} leaves the screen {r}");
                // The hand may not touch anything in the list. The key hint may overlap the box
                // itself, but not the text or OK, which is why it gets checks of its own below.
                if (Overlap(p, r)) faults.Add($"{at}: the pointer covers {name}");
                if (go == hint)
                {
                    if (Overlap(r, t)) faults.Add($"{at}: the key hint covers the text");
                    if (rt.UI.IsShown(ok) && Overlap(r, rt.UI.ScreenRect(ok))) faults.Add($"{at}: the key hint covers OK");
                }
            }
        }
        // The box is tested for leaving the screen both on its own and as a member of the list,
        // with the same wording, so Distinct folds the two messages into one. The cap of 40 keeps
        // a widespread failure readable.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(40)));
    }

    /// <summary>The box round what the pointer's picture really draws (its square is mostly clear), turned as it is.</summary>
    private static UIRect Drawn(Runtime rt, GameObject hand)
    {
        var r = rt.UI.ScreenRect(hand);
        var tex = hand.GetComponent<Image>().texture;
        // The bounds start inside out and close in on pixels with alpha above zero. If none is
        // found they stay at width, height, -1 and -1, and the corners below then span the whole
        // square.
        int x0 = tex.width, y0 = tex.height, x1 = -1, y1 = -1;
        for (int y = 0; y < tex.height; y++)
            for (int x = 0; x < tex.width; x++)
                if (tex.rgba[(y * tex.width + x) * 4 + 3] > 0) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y); }
        var q = hand.transform.localRotation;
        // Twice atan2(Z, W) is the full angle of a turn about the z axis alone: Z = W = 0.707
        // gives 90 degrees.
        float a = 2f * MathF.Atan2(q.Z, q.W), cos = MathF.Cos(a), sin = MathF.Sin(a);
        float cx = r.x + r.width / 2, cy = r.y + r.height / 2;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        // The far edges use x1 + 1 and y1 + 1 because a pixel covers its full width. With columns
        // 20 to 59 drawn in a picture 100 wide and shown 50 wide, dx runs from -15 to 5.
        foreach (var (u, v) in new[] { (x0, y0), (x1 + 1, y0), (x0, y1 + 1), (x1 + 1, y1 + 1) })
        {
            // from the picture's centre, screen y down; a counter-clockwise turn on a y-down screen
            float dx = ((float)u / tex.width - 0.5f) * r.width, dy = ((float)v / tex.height - 0.5f) * r.height;
            // At 90 degrees a corner at dx = 10, dy = 0 lands at (cx, cy - 10), so what pointed
            // right now points up the screen.
            float sx = cx + dx * cos + dy * sin, sy = cy - dx * sin + dy * cos;
            minX = MathF.Min(minX, sx); maxX = MathF.Max(maxX, sx); minY = MathF.Min(minY, sy); maxY = MathF.Max(maxY, sy);
        }
        return new UIRect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>
    /// Half a unit of slack absorbs rounding in the layout: in a window 1280 wide, a right edge at
    /// 1280.4 passes and one at 1280.6 fails.
    /// </summary>
    private static bool OnScreen(UIRect r, int w, int h) => r.x >= -0.5f && r.y >= -0.5f && r.xMax <= w + 0.5f && r.yMax <= h + 0.5f;
    private static bool Inside(UIRect r, UIRect outer) => r.x >= outer.x - 0.5f && r.y >= outer.y - 0.5f && r.xMax <= outer.xMax + 0.5f && r.yMax <= outer.yMax + 0.5f;
    /// <summary>
    /// Both axes must share more than half a unit. Boxes that only touch share 0 and boxes apart
    /// give a negative share, so neither counts.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b)
        => MathF.Min(a.xMax, b.xMax) - MathF.Max(a.x, b.x) > 0.5f && MathF.Min(a.yMax, b.yMax) - MathF.Max(a.y, b.y) > 0.5f;
}
