using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.UI;

namespace Ironway.Game.Ui;

/// <summary>
/// A menu page's or popup's layout table: its rows, laid under one root, and the groups of sibling
/// rows that are meant to share room (one shown in place of another, or one sitting on another).
/// Any two other siblings keep apart at every window size and UI size.
/// </summary>
public sealed record PageTable(string Name, IReadOnlyList<UiElement> Rows, params string[][] Together)
{
    /// <summary>True when the two rows are in one group of <see cref="Together"/>.</summary>
    public bool MayShare(string a, string b) => Together.Any(g => g.Contains(a) && g.Contains(b));
}

/// <summary>
/// What a laid page table made, by name, and the finishing touches a layout row does not carry
/// (pictures, bold text, outlines, rows that take clicks).
/// </summary>
public sealed class LaidPage
{
    public IReadOnlyDictionary<string, GameObject> Made { get; }

    public LaidPage(IReadOnlyDictionary<string, GameObject> made) { Made = made; }

    public GameObject this[string name] => Made.TryGetValue(name, out var go) ? go : throw new KeyNotFoundException($"no layout row \"{name}\"");

    public Text Text(string name) => this[name].GetComponent<Text>();
    public Image Image(string name) => this[name].GetComponent<Image>();
    public Button Button(string name) => this[name].GetComponent<Button>();

    /// <summary>The button row's action.</summary>
    public LaidPage OnClick(string name, Action action)
    {
        Button(name).onClick += action;
        return this;
    }

    /// <summary>Bold text on the label rows.</summary>
    public LaidPage Bold(params string[] names)
    {
        foreach (var n in names) Text(n).bold = true;
        return this;
    }

    /// <summary>An outline round the label row's letters.</summary>
    public LaidPage Outline(string name, Color colour, float width)
    {
        var t = Text(name);
        t.outlineColor = colour; t.outlineWidth = width;
        return this;
    }

    /// <summary>The picture a box row shows (a row of radius 0 tinted by its colour).</summary>
    public LaidPage Picture(string name, Texture picture)
    {
        Image(name).texture = picture;
        return this;
    }

    /// <summary>Box rows that take the pointer (a box is laid without).</summary>
    public LaidPage Hit(params string[] names)
    {
        foreach (var n in names) Image(n).raycastTarget = true;
        return this;
    }

    /// <summary>Rows made hidden, for the page's behaviour to show.</summary>
    public LaidPage Hide(params string[] names)
    {
        foreach (var n in names) this[n].SetActive(false);
        return this;
    }
}

/// <summary>Lays page tables with <see cref="UiLayout.Lay"/>.</summary>
public static class PageLayout
{
    /// <summary>Lays <paramref name="table"/> under <paramref name="root"/>.</summary>
    public static LaidPage Lay(GameObject root, PageTable table) => new(UiLayout.Lay(root, table.Rows));

    /// <summary>Lays bare rows under <paramref name="root"/>.</summary>
    public static LaidPage Lay(GameObject root, IEnumerable<UiElement> rows) => new(UiLayout.Lay(root, rows));
}
