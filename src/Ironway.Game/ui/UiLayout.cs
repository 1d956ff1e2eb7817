using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.UI;

namespace Ironway.Game.Ui;

/// <summary>What a laid-out element is made of.</summary>
public enum UiKind
{
    /// <summary>A bare rectangle, a parent for what is laid inside it.</summary>
    Rect,
    /// <summary>A filled, rounded panel (<see cref="UiElement.Radius"/>).</summary>
    Box,
    /// <summary>A text (<see cref="UiElement.Text"/>, <see cref="UiElement.Font"/>, <see cref="UiElement.Align"/>).</summary>
    Label,
    /// <summary>A star with its socket; the size is the star's width.</summary>
    Star,
    /// <summary>A button with its caption (<see cref="UiElement.Text"/>); its action is wired by name after the lay.</summary>
    Button,
    /// <summary>A text that fills its parent (which <see cref="UiElement.Parent"/> must name); position and size are not used.</summary>
    Caption,
}

/// <summary>
/// One row of a HUD's or page's layout table: what the element is, its name, the point of its
/// parent it is anchored to (0..1, origin bottom-left), its position and size in canvas units,
/// its font size and colour. Builders keep their tables beside them, lay them with
/// <see cref="UiLayout.Lay"/> and then wire behaviour to the made objects by name.
/// </summary>
/// <param name="On">The element this one is drawn on, a sibling laid before it (a label on its
/// panel): it may cover that one and must stay inside it; any other two siblings keep apart.</param>
/// <param name="Touch">A box that takes touches and clicks (a control's face) instead of letting them through.</param>
/// <param name="Over">A passing message drawn over the rest (a banner, the countdown): kept apart from nothing.</param>
public sealed record UiElement(
    UiKind Kind,
    string Name,
    Vector2 Anchor,
    Vector2 Position,
    Vector2 Size,
    float Font = 0,
    Color Colour = default,
    string Text = "",
    TextAnchor Align = TextAnchor.MiddleCenter,
    float Radius = 12,
    string Parent = null,
    string On = null,
    bool Touch = false,
    bool Over = false);

/// <summary>Lays a table of <see cref="UiElement"/> rows with the kit's own builders.</summary>
public static class UiLayout
{
    /// <summary>
    /// Makes every row of <paramref name="table"/>, in order, under <paramref name="root"/> or under
    /// the row named by its <see cref="UiElement.Parent"/> (which must come earlier), and returns the
    /// made objects by name.
    /// </summary>
    public static Dictionary<string, GameObject> Lay(GameObject root, IEnumerable<UiElement> table)
    {
        var made = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var e in table)
        {
            GameObject parent = root;
            if (e.Parent != null && !made.TryGetValue(e.Parent, out parent))
                throw new InvalidOperationException($"layout row \"{e.Name}\" names parent \"{e.Parent}\", which is not laid before it");
            if (made.ContainsKey(e.Name))
                throw new InvalidOperationException($"layout row \"{e.Name}\" appears twice");
            made[e.Name] = e.Kind switch
            {
                UiKind.Rect => UiKit.Rect(parent, e.Name, e.Anchor, e.Position, e.Size),
                UiKind.Box => UiKit.Box(parent, e.Name, e.Anchor, e.Position, e.Size, e.Colour, e.Radius, e.Touch).gameObject,
                UiKind.Label => UiKit.Label(parent, e.Name, e.Text, e.Anchor, e.Position, e.Size, e.Font, e.Colour, e.Align).gameObject,
                UiKind.Star => UiKit.Star(parent, e.Name, e.Anchor, e.Position, e.Size.X).gameObject,
                UiKind.Button => UiKit.Button(parent, e.Name, e.Text, e.Anchor, e.Position, e.Size, e.Colour, null, e.Font > 0 ? e.Font : 26).gameObject,
                UiKind.Caption => e.Parent != null
                    ? UiKit.Caption(parent, e.Name, e.Text, e.Font, e.Colour, e.Align).gameObject
                    : throw new InvalidOperationException($"caption row \"{e.Name}\" names no parent to fill"),
                _ => throw new InvalidOperationException($"layout row \"{e.Name}\" has no kind"),
            };
        }
        return made;
    }
}
