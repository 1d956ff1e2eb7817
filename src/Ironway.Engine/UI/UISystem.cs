using System.Numerics;
using Ironway.Engine.Input;
using Ironway.Engine.Render;

namespace Ironway.Engine.UI;

public enum UIDrawKind { Rect, Image, Text }
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>One thing the renderer draws for the UI, in screen pixels (y down), in order.</summary>
public struct UIDrawCommand
{
    public UIDrawKind kind;
    public float x, y, width, height;
    public Color color;
    public Texture texture;
    public string text;
    public float fontSize;
    public TextAnchor alignment;
    /// <summary>0..1 of the image shown (horizontal from the left, or radial when <see cref="radialFill"/>).</summary>
    public float fill;
    public bool radialFill;
    public float cornerRadius;
    public float rotation;
    public Color outlineColor;
    public float outlineWidth;
}

public sealed class UIDrawList
{
    public readonly List<UIDrawCommand> Commands = new(256);
    public void Clear() => Commands.Clear();
}

/// <summary>Canvases, layout and pointer routing. Filled in by the UI toolkit.</summary>
public sealed partial class UISystem
{
    private readonly Runtime _rt;
    internal UISystem(Runtime rt) { _rt = rt; }
}

public sealed partial class UISystem
{
    internal void ProcessInput(InputState input) { }
    internal void OnComponentEnabled(Component c) { }
    internal void OnComponentDisabled(Component c) { }
    internal void OnSceneUnloaded() { }
    public void BuildDrawList(int screenWidth, int screenHeight, UIDrawList into) { into.Clear(); }
}
