using Ironway.Engine;

namespace Ironway.Game.Scenes;

/// <summary>What lies along the free run: signs, junctions, crossings, signals and stations.</summary>
public static class LineContent
{
    public static void FreeRun(RunScene run)
    {
    }
}
