namespace Ironway.Game.World;

/// <summary>The names of the track objects that the game and tests find: junctions and their volumes.</summary>
public static class TrackNames
{
    /// <summary>A junction, followed by its number along the line from 0 ("Junction0").</summary>
    public const string JunctionPrefix = "Junction";
    /// <summary>The rails of the straight-on route (enabled while the junction is not switched).</summary>
    public const string SpurRails = "SpurRails";
    /// <summary>The rails of the diverging route (enabled once switched).</summary>
    public const string BranchRails = "BranchRails";
    /// <summary>The volume before a junction that arms the swipe.</summary>
    public const string JunctionArm = "JunctionArm";
    /// <summary>The volume past a junction that disarms it.</summary>
    public const string JunctionDisarm = "JunctionDisarm";

    /// <summary>A junction's side track, followed by the junction's number ("Spur0"); it ends at a buffer stop.</summary>
    public const string SpurPrefix = "Spur";

    public static string Junction(int index) => JunctionPrefix + index;
}
