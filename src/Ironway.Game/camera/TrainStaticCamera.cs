using Ironway.Engine;

namespace Ironway.Game.Cameras;

/// <summary>On a static-camera volume: the spot the camera watches the train from.</summary>
public class TrainStaticCamera : Component
{
    public Transform _staticCameraTransform;
}
