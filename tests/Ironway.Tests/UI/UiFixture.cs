/*
 * Gives UI tests a bare engine runtime without the game: the constructor makes it the current one,
 * static builders create canvases and elements in it, and instance methods step frames, feed
 * pointers and collect draw commands. Construct the fixture before calling a builder, because new
 * objects are given no runtime and depend on the current one. PointerProbe is a component to put
 * on an element to see which pointer events reach it.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;

namespace Ironway.Tests.UI;

/// <summary>A runtime with a screen size and small builders for canvases and elements.</summary>
internal sealed class UiFixture
{
    public readonly Runtime Rt;

    public UiFixture(int width = 1280, int height = 720)
    {
        // With rethrowing on, an exception inside a component fails the test instead of being
        // swallowed by the frame loop.
        Rt = new Runtime { RethrowExceptions = true };
        Rt.MakeCurrent();
        Rt.App.screenWidth = width;
        Rt.App.screenHeight = height;
    }

    public static GameObject Canvas(string name, int order = 0, GameObject parent = null)
    {
        var go = new GameObject(name, parent?.transform);
        // Anchors from corner to corner with no extra size make the canvas fill its parent, or the
        // screen when it has none.
        go.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        go.AddComponent(new Canvas { sortingOrder = order });
        return go;
    }

    public static GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent.transform);
        // Both anchors sit on one point, so sizeDelta is the element's real size and not a margin
        // added to a stretched one.
        go.AddComponent(new RectTransform { anchorMin = anchor, anchorMax = anchor, pivot = pivot ?? new Vector2(0.5f, 0.5f), anchoredPosition = position, sizeDelta = size });
        return go;
    }

    /// <summary>A raycast-catching box centred at <paramref name="position"/> from the middle of the parent.</summary>
    public static GameObject Box(GameObject parent, string name, Vector2 position, Vector2 size, bool raycast = true)
    {
        var go = Rect(parent, name, new Vector2(0.5f, 0.5f), position, size);
        go.AddComponent(new Image { raycastTarget = raycast });
        return go;
    }

    public void Frame() => Rt.Step(1 / 60f);

    public void Pointer(int id, float x, float y, bool down)
    {
        // The pointer state is only stored here; the frame that follows lets the UI react, so a
        // press and its release need one call each.
        Rt.Input.SetPointer(id, new Vector2(x, y), down);
        Frame();
    }

    public void Tap(float x, float y, int id = 0) { Pointer(id, x, y, true); Pointer(id, x, y, false); }

    public List<UIDrawCommand> Draw()
    {
        var list = new UIDrawList();
        // Builds from the present state without stepping, so call Frame first if components still
        // have to run.
        Rt.UI.BuildDrawList(Rt.App.screenWidth, Rt.App.screenHeight, list);
        return list.Commands;
    }
}

/// <summary>Records every pointer event it gets.</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly List<string> Log = new();
    public PointerEventData Last;
    public void OnPointerDown(PointerEventData e) { Log.Add("down"); Last = e; }
    public void OnPointerUp(PointerEventData e) { Log.Add("up"); Last = e; }
    public void OnPointerClick(PointerEventData e) { Log.Add("click"); Last = e; }
}
