
namespace Ironway.Game.Core;

public sealed partial class GameContext
{
    public readonly MenusState Menus = new();

    /// <summary>What the flow between the menu scenes keeps for the process.</summary>
    public sealed class MenusState
    {
        /// <summary>True once a level was chosen on the level page in this process.</summary>
        public bool levelChosen;
        /// <summary>The video kind the train selection page last asked for.</summary>
        public int selectedVideoType;
        /// <summary>The desktop settings as the game applies them.</summary>
        public GameSettings settings;
    }
}
