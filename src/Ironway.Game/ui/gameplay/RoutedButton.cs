using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Driving;

namespace Ironway.Game.Ui.Gameplay;

/// <summary>
/// Binds a button to one of the two routers of the gameplay scene: a click reports
/// <see cref="buttonName"/> to <see cref="GamePlayManager.OnButtonClick"/>, or to
/// <see cref="LevelEnabler.OnButtonClick"/> when <see cref="toLevelEnabler"/> is set.
/// </summary>
public class RoutedButton : Component
{
    public string buttonName;
    public bool toLevelEnabler;

    // made with the scene: a race's buttons wake at its start, which allocates nothing
    private readonly Action _report;

    public RoutedButton() => _report = Report;

    public override void Awake()
    {
        var b = GetComponent<Button>();
        if (b != null) b.onClick += _report;
    }

    public void Report()
    {
        if (toLevelEnabler) LevelEnabler.mee?.OnButtonClick(buttonName);
        else GamePlayManager.Instance?.OnButtonClick(buttonName);
    }
}
