/*
 * Starts the game scene and plays one move, checking that the opening state, the stacks and the
 * move counter agree.
 */
using Game.Managers;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Views;

public class SmokeTests
{
    [Fact]
    public void Game_scene_starts_on_the_level_view()
    {
        using var game = new ViewsGame(ViewsGame.Levels(3, 20, "1", "2", "3", ""));
        Assert.Equal(GameState.Level, game.States.CurrentState);
        Assert.True(game.Ui.LevelView.IsShown);
        Assert.Equal("1", game.Stack(0));
        game.Move(0, 3);
        Assert.Equal("1", game.Stack(3));
        // 20 moves allowed, less the one made.
        Assert.Equal("19", game.Ui.LevelView._numberOfMovesText!.Content);
    }
}
