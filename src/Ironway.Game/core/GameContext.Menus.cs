using Ironway.Game.Menus;

namespace Ironway.Game.Core;

public sealed partial class GameContext
{
    public readonly MenusState Menus = new();

    /// <summary>The menu scenes' managers and what the flow between scenes keeps for the process.</summary>
    public sealed class MenusState
    {
        public UIHandler uiHandler;
        public MenuPageHandler menuPageHandler;
        public ModeSelectionHandler modeSelectionHandler;
        public SettingPageHandler settingPageHandler;
        public TrainSelectionHandler trainSelectionHandler;
        /// <summary>True once a level was chosen on the level page in this process.</summary>
        public bool levelChosen;
        /// <summary>The video kind the train selection page last asked for.</summary>
        public int selectedVideoType;
        /// <summary>The desktop settings as the game applies them.</summary>
        public GameSettings settings;
    }
}
