using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Driving;

namespace Ironway.Game.Driving.Stations;

/// <summary>The horn button: sounds while held, and asks for the horn reward every frame it is held.</summary>
public class HornCheckScript : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool isHornClick;

    public void OnPointerDown(PointerEventData e)
    {
        isHornClick = true;
        SoundController.Instance?.StartHorn();
    }

    public void OnPointerUp(PointerEventData e)
    {
        isHornClick = false;
        SoundController.Instance?.StopHorn();
    }

    public override void Update()
    {
        // held through a zone's entry, the horn pays as soon as the zone arms
        if (isHornClick) GamePlayManager.Instance?.OnHornClick();
    }

    public override void OnDisable()
    {
        if (!isHornClick) return;
        isHornClick = false;
        SoundController.Instance?.StopHorn();
    }
}
