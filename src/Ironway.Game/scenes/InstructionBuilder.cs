using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Driving.Stations;
using Ironway.Game.Tutorial;
using Ironway.Game.Ui;
using Ironway.Game.Ui.Gameplay;
using static Ironway.Game.Ui.UiKit;

namespace Ironway.Game.Scenes;

/// <summary>
/// The tutorial's part of the HUD: the instruction box with its OK button, the pointer with the
/// place it takes for each step (beside the control the step explains, from the same screen
/// corner as that control, so it stays on it at any window size), the blocker under the HUD and
/// the tutorial-complete popup.
/// </summary>
public static class InstructionBuilder
{
    public const string CanvasName = "InstructionCanvas", BlockerName = "InsBlocker", HandName = "InsHand";
    /// <summary>The pointer's size on the canvas (its picture is square).</summary>
    public const float HandSize = 110f;

    private static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1), Top = new(0.5f, 1);
    private static readonly Vector2 BottomLeft = new(0, 0), BottomRight = new(1, 0), Bottom = new(0.5f, 0), Centre = new(0.5f, 0.5f);

    /// <summary>Where the pointer's tip goes for a step, from which corner, and which way it points (degrees, counter-clockwise from up).</summary>
    public readonly record struct Place(Vector2 Anchor, Vector2 Tip, float Turn);

    // the places follow the HUD's layout (HudBuilder, HornButton): tips just off each control's edge
    public static readonly Place Camera = new(TopRight, new(-160, -96), 0);
    public static readonly Place Timer = new(TopLeft, new(286, -134), 90);
    public static readonly Place Distance = new(TopLeft, new(286, -52), 90);
    public static readonly Place Speed = new(Top, new(-40, -132), 0);
    public static readonly Place SpeedLimit = new(Top, new(136, -122), 0);
    // low on the lever, clear of the box's corner at the HUD's least room (it bobs down from here)
    public static readonly Place Accelerator = new(BottomRight, new(-128, 170), -90);
    public static readonly Place Brake = new(BottomLeft, new(95, 178), 180);
    public static readonly Place Horn = new(BottomLeft, new(HornButton.Position.X + HornButton.Size / 2 + 2, HornButton.Position.Y), 90);
    /// <summary>Over the junction swipe; the pointer glides left to x 0 or right to twice its width from here.</summary>
    public static readonly Place Direction = new(Bottom, new(HandSize, 70), 90);
    /// <summary>At the signal row of the driver's strip (the signals step; hidden when there is no step).</summary>
    public static readonly Place Signal = new(TopRight, new(-290, -196), -90);

    /// <summary>
    /// How far the box's centre stands above the screen's middle: lower while the pointer shows a
    /// control at the top, so that at the HUD's least room the pointer never lands on the box.
    /// </summary>
    public const float BoxAtMiddle = 10f, BoxBelowMiddle = -40f;

    /// <summary>
    /// The instruction box, in the middle between the driver's strip above and the horn below at
    /// any window shape: its tag, the step's text, the OK button and, right of it, the key of the
    /// step's control (inside the box's own room, where no pointer or HUD block reaches).
    /// </summary>
    public static readonly UiElement[] Box =
    {
        new(UiKind.Box, InstructionHandler.InsBGName, Centre, new(0, BoxAtMiddle), new(700, 140), Colour: new Color(0.07f, 0.1f, 0.15f, 0.93f), Radius: 26, Touch: true),
        new(UiKind.Label, "InsTag", Top, new(0, -15), new(300, 20), 15, Accent, "TUTORIAL", Parent: InstructionHandler.InsBGName),
        new(UiKind.Label, InstructionHandler.InstructionTextName, Centre, new(0, 2), new(660, 90), 26, TextLight, Parent: InstructionHandler.InsBGName),
        new(UiKind.Button, InstructionHandler.InsOkButtonName, Bottom, new(0, -8), new(160, 54), 26, Good, "OK", Parent: InstructionHandler.InsBGName),
        new(UiKind.Box, KeyHintBoxName, Bottom, new(160, -8), new(130, 40), Colour: new Color(0.05f, 0.07f, 0.1f, 0.92f), Radius: 20, Parent: InstructionHandler.InsBGName),
        new(UiKind.Label, KeyHintName, Centre, Vector2.Zero, new(130, 40), 22, Accent, Parent: KeyHintBoxName),
    };

    public const string KeyHintBoxName = "InsKeyHintBox", KeyHintName = "InsKeyHint";

    public static InstructionHandler Build(GameObject hudCanvas)
    {
        // under the HUD: keeps touches off the world while a step shows, the controls stay reachable
        var under = Canvas(BlockerName + "Canvas", -5);
        var blocker = Fill(under, BlockerName).AddComponent(new Image { color = Color.Clear, raycastTarget = true });

        var canvas = Canvas(CanvasName, 10);
        // scaled as the HUD is, so that each pointer stays on its control at every window and UI size
        var scaler = canvas.GetComponent<Canvas>();
        scaler.fitReference = true;
        scaler.fitSize = HudBuilder.LeastRoom;
        var ui = UiLayout.Lay(canvas, Box);
        var bg = ui[InstructionHandler.InsBGName].GetComponent<Image>();
        bg.outlineColor = Accent; bg.outlineWidth = 3;
        var text = ui[InstructionHandler.InstructionTextName].GetComponent<Text>();
        var ok = HudBuilder.Route(ui[InstructionHandler.InsOkButtonName], ButtonNames.InsOkButton).GetComponent<Button>();
        ok.GetComponent<Image>().outlineColor = new Color(0.05f, 0.2f, 0.1f, 0.8f);
        ok.GetComponent<Image>().outlineWidth = 3;
        var box = ui[InstructionHandler.InsBGName];

        var handGo = Rect(canvas, HandName, Centre, Vector2.Zero, new Vector2(HandSize, HandSize), PointerPictures.Tip);
        var handImg = handGo.AddComponent(new Image { texture = PointerPictures.Hand(), raycastTarget = false, enabled = false });
        handGo.AddComponent(new HandTapAnimator { enabled = false });
        var h = new InstructionHandler
        {
            _insText = text, _insTexture = bg, _insOkButton = ok.GetComponent<Image>(), _insHandTexture = handImg, _transpTexture = blocker,
            _handTexture = new[] { PointerPictures.Hand(), PointerPictures.Swipe() },
            hand = PointerPictures.Hand(), handDown = PointerPictures.HandDown(), arrow = PointerPictures.Arrow(),
            CameraPos = V(Camera), TimePos = V(Timer), KMPos = V(Distance), SpeedIndicatorPos = V(Speed), SpeedLimitPos = V(SpeedLimit),
            AcclerationPos = V(Accelerator), BreakPos = V(Brake), HornPos = V(Horn), ChangeDirectionPos = V(Direction), NoInstructionPos = V(Signal),
        };
        Set(h, e_INSTRUCTION_STATE.CameraButton, Camera);
        Set(h, e_INSTRUCTION_STATE.TimeForLevels, Timer);
        Set(h, e_INSTRUCTION_STATE.XpPoints, Distance);
        Set(h, e_INSTRUCTION_STATE.Speed, Speed);
        Set(h, e_INSTRUCTION_STATE.SpeedLimit, SpeedLimit);
        Set(h, e_INSTRUCTION_STATE.Accelration, Accelerator);
        Set(h, e_INSTRUCTION_STATE.Break, Brake);
        Set(h, e_INSTRUCTION_STATE.Horn, Horn);
        Set(h, e_INSTRUCTION_STATE.ChangeDirection, Direction);
        Set(h, e_INSTRUCTION_STATE.Signals, Signal);
        Set(h, e_INSTRUCTION_STATE.NoInstruction, Signal);
        var hintBox = ui[KeyHintBoxName];
        var hintBack = hintBox.GetComponent<Image>();
        hintBack.outlineColor = Accent; hintBack.outlineWidth = 2;
        var hint = ui[KeyHintName].GetComponent<Text>();
        hint.bold = true;
        hintBox.SetActive(false);
        h.keyHint = hint;
        h.keyHintBox = hintBox;
        handGo.AddComponent(h);
        // nothing shows until a step does
        box.SetActive(false);
        blocker.gameObject.SetActive(false);
        return h;
    }

    private static Vector3 V(Place p) => new(p.Tip.X, p.Tip.Y, 0);

    private static void Set(InstructionHandler h, e_INSTRUCTION_STATE step, Place p)
    {
        h.stepAnchors[(int)step] = p.Anchor;
        h.stepTurns[(int)step] = p.Turn;
        h.stepBoxHeights[(int)step] = p.Anchor.Y > 0.5f ? BoxBelowMiddle : BoxAtMiddle;
    }
}
