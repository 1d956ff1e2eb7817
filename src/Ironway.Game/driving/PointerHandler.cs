/*
 * Moves the two trains' markers along the race map in proportion to the distance covered on the
 * world's Z axis. StartToProcess has to run first, with the player and the finish assigned, to
 * record the start and the length; UpdateToProcess then places both markers. Both trains are
 * measured from the player's start, and both markers from the player marker's first X.
 */
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.UI;
using Ironway.Game.Core;

namespace Ironway.Game.Driving;

/// <summary>The two progress markers of the race map.</summary>
public class PointerHandler : Component
{
    public static PointerHandler Instance => SceneCache.Find<PointerHandler>();

    public RectTransform pointerPlayer, pointerOpponent;
    public Texture[] pointerTextures = Array.Empty<Texture>();
    public Transform _player, _opponent;
    public Transform finalPosition;
    public float totalDistance;
    public Vector3 startPlayerPosition;
    public Vector2 _pointerInitialPos;
    public float pointerToTravel = 1000f;
    public Vector2 _currentPointerPosition;

    public void StartToProcess()
    {
        if (pointerPlayer != null) _pointerInitialPos = pointerPlayer.anchoredPosition;
        if (_player != null) startPlayerPosition = _player.position;
        if (finalPosition != null) totalDistance = MathF.Abs(startPlayerPosition.Z - finalPosition.position.Z);
    }

    public void UpdateToProcess()
    {
        // Neither marker moves until both trains are known.
        if (_player == null || _opponent == null) return;
        Move(pointerPlayer, _player);
        Move(pointerOpponent, _opponent);
    }

    private void Move(RectTransform marker, Transform train)
    {
        if (marker == null) return;
        // With a length of 2000, a train 500 from the start gives 0.25, so its marker stands 250
        // of the 1000 units along. A length of 0 gives 0 and avoids a division by zero, and the
        // clamp holds the marker at the end once the train is past the finish.
        float f = totalDistance > 0 ? Math.Clamp(MathF.Abs(train.position.Z - startPlayerPosition.Z) / totalDistance, 0, 1) : 0;
        _currentPointerPosition = new Vector2(_pointerInitialPos.X + f * pointerToTravel, marker.anchoredPosition.Y);
        marker.anchoredPosition = _currentPointerPosition;
    }
}
