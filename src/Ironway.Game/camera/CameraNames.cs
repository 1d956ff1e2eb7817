namespace Ironway.Game.Cameras;

/// <summary>The names of the track cameras' objects, as the scene builders give them and tests find them.</summary>
public static class CameraNames
{
    /// <summary>The volume where a track camera takes the view.</summary>
    public const string StaticCameraEntry = "StaticCameraEntry";
    /// <summary>The volume where it lets go.</summary>
    public const string StaticCameraExit = "StaticCameraExit";
    /// <summary>The spot a bridge camera watches from.</summary>
    public const string StaticCameraSpot = "StaticCameraSpot";
    /// <summary>The volumes at a tunnel's mouths.</summary>
    public const string TunnelCameraEntry = "TunnelCameraEntry", TunnelCameraExit = "TunnelCameraExit";
}
