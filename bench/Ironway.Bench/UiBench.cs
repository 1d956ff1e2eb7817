/*
 * Measures what the UI costs per frame on a synthetic HUD, with no window opened here. Run builds
 * the HUD once through BuildHud, warms it up, then times three loops in a fixed order: draw-list
 * builds alone, engine steps with no pointer, and engine steps with a pointer held on the
 * accelerator slider. The loops share one runtime, one stopwatch and the byte baseline b0, which
 * is taken again before each loop. BuildHud and its helper Slider create each object through
 * Element, and keep the element count that the report prints.
 */
using System.Diagnostics;
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;

namespace Ironway.Bench;

/// <summary>
/// The UI toolkit on a HUD-sized screen (60 elements: panels, labels, buttons, two sliders, a
/// scroll list): draw-list build time and managed bytes per frame, and the same for an engine
/// frame with no finger down and with one finger dragging a slider.
/// <c>dotnet run -c Release --project bench/Ironway.Bench -- ui [--frames N]</c> (default 20000).
/// </summary>
public sealed class UiBench : IBench
{
    public string Name => "ui";
    public string Description => "UI draw-list build and input routing on a 60-element HUD: time and bytes per frame";

    /// <summary>
    /// Options are read as name and value pairs. An unknown name returns 2 before any runtime is
    /// built, and a value that is not an integer makes int.Parse throw.
    /// </summary>
    public int Run(string[] args)
    {
        int frames = 20_000;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
            else { Console.Error.WriteLine($"unknown option {args[i]}"); return 2; }
        }

        var rt = new Runtime();
        // Done before BuildHud, whose GameObjects are constructed without being handed this
        // runtime.
        rt.MakeCurrent();
        // The same size as in the BuildDrawList calls, so the rectangle the drag aims at and the
        // measured layout belong to one screen.
        rt.App.screenWidth = 1280; rt.App.screenHeight = 720;
        int elements = BuildHud(rt);
        var list = new UIDrawList();
        for (int i = 0; i < 500; i++) { rt.Step(1 / 60f); rt.UI.BuildDrawList(1280, 720, list); } // JIT and list capacity

        // draw-list build over an unchanged UI
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        // StartNew allocates the stopwatch after b0 was read, so that one small object is counted
        // here; spread over the default 20000 frames it rounds to 0.0 B. Later loops reuse it
        // through Restart.
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) rt.UI.BuildDrawList(1280, 720, list);
        // Milliseconds times 1000 gives microseconds: 50 ms over 20000 frames is 2.5 us per frame.
        double buildUs = sw.Elapsed.TotalMilliseconds * 1000 / frames;
        // The counter covers the current thread only, so allocations made on other threads would
        // not show up.
        double buildBytes = (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)frames;

        // engine frames with no finger down
        b0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < frames; i++) rt.Step(1 / 60f);
        double idleUs = sw.Elapsed.TotalMilliseconds * 1000 / frames;
        double idleBytes = (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)frames;

        // engine frames with a finger dragging the accelerator up and down
        var accel = rt.UI.ScreenRect(rt.Find("Accelerometer"));
        // Press and step once before the baseline is taken, so the frame that starts the drag
        // stays out of the average.
        rt.Input.SetPointer(0, accel.center, true);
        rt.Step(1 / 60f);
        b0 = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < frames; i++)
        {
            // A sawtooth with a period of 120 frames: k is 0 at frame 0, 0.5 at frame 60 and
            // 119/120 at frame 119, then jumps back to 0. The pointer therefore moves on every
            // frame and stays within the slider's height.
            float k = (i % 120) / 120f;
            rt.Input.SetPointer(0, new Vector2(accel.center.X, accel.yMax - k * accel.height), true);
            rt.Step(1 / 60f);
        }
        double dragUs = sw.Elapsed.TotalMilliseconds * 1000 / frames;
        double dragBytes = (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)frames;
        // Lift the finger and let one more step process the release, after the readings are taken.
        rt.Input.SetPointer(0, accel.center, false);
        rt.Step(1 / 60f);

        // The list was last filled by the build loop, so the command count describes the HUD
        // before the drag.
        Console.WriteLine($"ui: {elements} elements, {list.Commands.Count} draw commands, {frames} frames each");
        Console.WriteLine($"  draw-list build     {buildUs,8:0.00} us/frame  {buildBytes,8:0.0} B/frame");
        Console.WriteLine($"  frame, no finger    {idleUs,8:0.00} us/frame  {idleBytes,8:0.0} B/frame");
        Console.WriteLine($"  frame, slider drag  {dragUs,8:0.00} us/frame  {dragBytes,8:0.0} B/frame");
        return 0;
    }

    private static int BuildHud(Runtime rt)
    {
        int count = 0;
        rt.BeginBuild();
        var canvas = Element(null, "GamePlayUICanvas", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        canvas.AddComponent(new Canvas());
        count++;

        // top bar: speed, limit, distance, coins
        var bar = Element(canvas, "TopBar", new Vector2(0, 1), Vector2.One, new Vector2(0, -40), new Vector2(0, 80));
        bar.AddComponent(new Image { color = new Color(0, 0, 0, 0.6f), raycastTarget = false });
        count++;
        string[] labels = { "SpeedText", "MaxSpeedText", "DistanceText", "CoinsText", "XpText", "TimeText" };
        for (int i = 0; i < labels.Length; i++)
        {
            // Equal anchors pin each box to the middle of its sixth of the bar: 0.083 of the width
            // for the first label, 0.917 for the last.
            var box = Element(bar, labels[i] + "Box", new Vector2((i + 0.5f) / labels.Length, 0.5f), new Vector2((i + 0.5f) / labels.Length, 0.5f), Vector2.Zero, new Vector2(180, 64));
            box.AddComponent(new Image { color = new Color(0.1f, 0.1f, 0.15f, 0.8f), cornerRadius = 10, raycastTarget = false });
            var text = Element(box, labels[i], Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            text.AddComponent(new Text { text = "120 km/h", fontSize = 28, alignment = TextAnchor.MiddleCenter, raycastTarget = false });
            count += 2;
        }

        // accelerator and direction sliders, each with a fill and a handle
        count += Slider(canvas, "Accelerometer", new Vector2(0, 0), new Vector2(80, 200), SliderDirection.BottomToTop);
        count += Slider(canvas, "DirectionChangeSlider", new Vector2(0, 0), new Vector2(240, 60), SliderDirection.LeftToRight);

        // buttons with captions
        string[] buttons = { "Halt", "Horn", "Camera", "Lights", "Pause", "LeftTrack", "RightTrack", "Sound", "Reverse", "Map" };
        for (int i = 0; i < buttons.Length; i++)
        {
            // Two rows of five, counted leftwards from the right edge. Button 7 is column 2, row
            // 1, at (-290, 180); a step of 110 leaves 10 between buttons 100 wide.
            var go = Element(canvas, buttons[i], new Vector2(1, 0), new Vector2(1, 0), new Vector2(-70 - 110 * (i % 5), 70 + 110 * (i / 5)), new Vector2(100, 100));
            go.AddComponent(new Image { color = new Color(0.9f, 0.5f, 0.1f), cornerRadius = 20 });
            go.AddComponent(new Button());
            var cap = Element(go, buttons[i] + "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            cap.AddComponent(new Text { text = buttons[i], fontSize = 20, alignment = TextAnchor.MiddleCenter, raycastTarget = false });
            count += 2;
        }

        // a short scroll list of messages
        var view = Element(canvas, "Messages", new Vector2(0, 1), new Vector2(0, 1), new Vector2(200, -260), new Vector2(360, 200));
        view.AddComponent(new Image { color = new Color(0, 0, 0, 0.4f) });
        var content = Element(view, "Content", new Vector2(0, 1), Vector2.One, new Vector2(0, 0), new Vector2(0, 400));
        // With the pivot on the top edge, position 0 lines the content's top up with the view's,
        // and its 400 units (8 rows of 50) extend below a view 200 high, leaving something to
        // scroll.
        content.GetComponent<RectTransform>().pivot = new Vector2(0.5f, 1);
        view.AddComponent(new ScrollRect { content = content.GetComponent<RectTransform>(), horizontal = false });
        count += 2;
        for (int i = 0; i < 8; i++)
        {
            // Row centres run from -25 to -375, and the width is the content's less 10.
            var row = Element(content, "Row" + i, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -25 - 50 * i), new Vector2(-10, 46));
            row.AddComponent(new Text { text = "Signal ahead", fontSize = 22, raycastTarget = false });
            count++;
        }

        // progress map with two markers and a fill
        var map = Element(canvas, "Map", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(600, 24));
        map.AddComponent(new Image { color = new Color(0.2f, 0.2f, 0.2f), cornerRadius = 12, raycastTarget = false });
        var progress = Element(map, "Progress", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        progress.AddComponent(new Image { type = ImageType.Filled, fillAmount = 0.4f, color = new Color(0.2f, 0.8f, 0.3f), raycastTarget = false });
        for (int i = 0; i < 2; i++)
        {
            var marker = Element(map, "Pointer" + i, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(100 + 200 * i, 0), new Vector2(30, 30));
            marker.AddComponent(new Image { color = i == 0 ? Color.Green : Color.Red, raycastTarget = false });
        }
        // The map, its progress fill and the two pointers.
        count += 4;
        // Pads the HUD to 60. The groups above add up to 56, so four stars are made; a group that
        // grows takes their place, and past 60 the returned count simply rises.
        while (count < 60)
        {
            var star = Element(canvas, "Star" + count, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(count * 7 - 300, 200), new Vector2(24, 24));
            star.AddComponent(new Image { type = ImageType.Filled, fillMethod = FillMethod.Radial360, fillAmount = 0.7f, raycastTarget = false });
            count++;
        }
        rt.EndBuild();
        return count;
    }

    /// <summary>
    /// Builds one slider and returns the number of elements it added: body, fill, handle area and
    /// handle. The area counts although it draws nothing. Change the returned 4 if a part is added,
    /// or the padding in BuildHud will be off.
    /// </summary>
    private static int Slider(GameObject canvas, string name, Vector2 anchor, Vector2 size, SliderDirection dir)
    {
        var go = Element(canvas, name, anchor, anchor, new Vector2(100 + size.X, 120 + size.Y) * 0.5f + new Vector2(dir == SliderDirection.LeftToRight ? 200 : 0, 0), size);
        go.AddComponent(new Image { color = new Color(0.15f, 0.15f, 0.2f) });
        var fill = Element(go, name + "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        fill.AddComponent(new Image { color = new Color(0.2f, 0.7f, 1f), raycastTarget = false });
        var area = Element(go, name + "HandleArea", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var handle = Element(area, name + "Handle", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(44, 44));
        handle.AddComponent(new Image { color = Color.White, cornerRadius = 22 });
        // Added last because it needs the RectTransforms of the fill and the handle.
        go.AddComponent(new Slider { direction = dir, maxValue = 3, fillRect = fill.GetComponent<RectTransform>(), handleRect = handle.GetComponent<RectTransform>() });
        return 4;
    }

    /// <summary>
    /// A null parent makes a root object. Where the two anchors are equal, size is the element's
    /// own size; where they differ, it is added to the span between them, so zero fills the parent
    /// and -10 falls 10 short.
    /// </summary>
    private static GameObject Element(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent?.transform);
        go.AddComponent(new RectTransform { anchorMin = anchorMin, anchorMax = anchorMax, anchoredPosition = position, sizeDelta = size });
        return go;
    }
}
