using Ironway.Engine;

namespace Ironway.Game.World;

/// <summary>On a static-camera volume: the spot the camera watches the train from.</summary>
public class TrainStaticCamera : Component
{
    public Transform _staticCameraTransform;
}
