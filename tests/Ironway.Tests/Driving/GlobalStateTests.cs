/*
 * Checks the static state that scenes share, held in GlobalVariables and the GameStates handler
 * table. Making a new Runtime current puts both back to their defaults, which keeps one game's
 * values out of the next. Loading a scene inside the same runtime leaves the values in place, and
 * menus rely on that to pass on a page or a train choice.
 */
using Ironway.Engine;
using Ironway.Game.Core;

namespace Ironway.Tests.Driving;

public class GlobalStateTests
{
    [Fact]
    public void Defaults_before_any_scene_runs_even_after_another_game_changed_them()
    {
        new Runtime().MakeCurrent();
        GlobalVariables.SetGameState(eGAME_STATE.GamePlay);
        GlobalVariables.iCurrentLevel = 7;
        GlobalVariables.loadScene = SceneNames.MultiPlayerMode;
        GameStates.RegisterStates(GAME_STATE.MAIN_MENU, () => { });

        // The values changed above must not survive this call.
        new Runtime().MakeCurrent();
        Assert.Empty(GameStates.States);
        Assert.Equal(eGAME_STATE.InitialDelay, GlobalVariables.mGameState);
        Assert.Equal(1, GlobalVariables.iCurrentLevel);
        Assert.Equal(10, GlobalVariables.iTotalLevels);
        Assert.Equal(5, GlobalVariables.iTotalTrainsAvalaiable);
        Assert.Equal(SceneNames.FreeMode, GlobalVariables.loadScene);
        Assert.Equal("CheckForSounds", GlobalVariables.sSoundsString);
        Assert.Equal("UnloackedLevelsCount", GlobalVariables.sTotalUnlockedLevels);
    }

    [Fact]
    public void A_second_registration_of_a_state_keeps_the_first_handler()
    {
        new Runtime().MakeCurrent();
        int first = 0, second = 0;
        GameStates.RegisterStates(GAME_STATE.MAIN_MENU, () => first++);
        GameStates.RegisterStates(GAME_STATE.MAIN_MENU, () => second++);
        GameStates.SetCurrentStateTO(GAME_STATE.MAIN_MENU);
        // Runs the handler that the state change picked, so the counters show which registration
        // won.
        GameStates._currentState();
        Assert.Equal((1, 0), (first, second));
        // No handler was registered for this state, so the current one becomes null instead of
        // staying on the old state's handler.
        GameStates.SetCurrentStateTO(GAME_STATE.SETTINGS_PAGE);
        Assert.Equal(GAME_STATE.MAIN_MENU, GameStates.previousState);
        Assert.Null(GameStates._currentState);
    }

    [Fact]
    public void Values_written_in_one_scene_are_seen_in_the_next()
    {
        using var game = Support.TestGame.Start();
        GlobalVariables.i_CurrentTrainSelected = 2;
        GlobalVariables.iMenuEnableIndex = 5;
        // Same runtime, new scene: a reset here would lose the selected train.
        game.Runtime.LoadScene(SceneNames.GameUI);
        game.Frames(1);
        Assert.Equal(2, GlobalVariables.i_CurrentTrainSelected);
        Assert.Equal(5, GlobalVariables.iMenuEnableIndex);
    }
}
