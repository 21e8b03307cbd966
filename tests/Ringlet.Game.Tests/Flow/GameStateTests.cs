/*
 * Checks the game's state machine and the input gate that follows it. Setup builds a
 * GameStateManager, connects an InputManager to it through OnInstaller, and records each announced
 * state in a list. The tests then call transitions and compare the announcements, the final
 * CurrentState and the static GameConstants.IsInputActive flag, which the gate drives.
 */
using Game.Input;
using Game.Managers;
using Game.Ring;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.Flow;

public class GameStateTests
{
    private static (GameStateManager States, InputManager Gate, List<GameState> Seen) Setup()
    {
        var host = new HeadlessHost();
        var states = new GameStateManager();
        var gate = new GameObject("input").AddComponent<InputManager>();
        // The gate is connected before the recorder subscribes, so the recorder sees only what the
        // test itself triggers.
        gate.OnInstaller(states);
        var seen = new List<GameState>();
        states.OnStateChanged += seen.Add;
        return (states, gate, seen);
    }

    [Fact]
    public void Game_start_announces_level_load_then_level_and_opens_the_gate()
    {
        var (states, _, seen) = Setup();
        states.OnGameStart();
        Assert.Equal(new[] { GameState.LevelLoad, GameState.Level }, seen);
        Assert.Equal(GameState.Level, states.CurrentState);
        Assert.True(GameConstants.IsInputActive);
    }

    [Fact]
    public void A_listener_changing_state_inside_a_firing_leaves_later_listeners_the_outer_state()
    {
        var (states, _, _) = Setup();
        var later = new List<GameState>();
        var changed = false;
        // LevelSuccess fires the event again from inside the Level firing. The inner firing
        // reaches the later listener first with SuccessView, then the outer one resumes and hands
        // it Level, so its last value differs from CurrentState. The flag limits this to one
        // nested change.
        states.OnStateChanged += s =>
        {
            if (s == GameState.Level && !changed)
            {
                changed = true;
                states.LevelSuccess();
            }
        };
        states.OnStateChanged += later.Add;
        var levelStarted = 0;
        states.OnLevelStarted += () => levelStarted++;
        states.TapToStartTapped();
        Assert.Equal(new[] { GameState.SuccessView, GameState.Level }, later);
        Assert.Equal(GameState.SuccessView, states.CurrentState);
        Assert.Equal(1, levelStarted);
    }

    /// <summary>
    /// Each row is a starting state, a method name and the state it ends in. Null means the call
    /// must be ignored: no announcement and no change.
    /// </summary>
    public static TheoryData<GameState, string, GameState?> Guards => new()
    {
        { GameState.SuccessView, nameof(GameStateManager.LevelFail), null },
        { GameState.FailView, nameof(GameStateManager.LevelFail), null },
        { GameState.Level, nameof(GameStateManager.LevelFail), GameState.FailView },
        { GameState.SuccessView, nameof(GameStateManager.RetryTapped), null },
        { GameState.FailView, nameof(GameStateManager.RetryTapped), GameState.Level },
        { GameState.Level, nameof(GameStateManager.SuccessEnded), null },
        { GameState.SuccessView, nameof(GameStateManager.SuccessEnded), GameState.Level },
        { GameState.Level, nameof(GameStateManager.TapToStartTapped), GameState.Level },
    };

    [Theory]
    [MemberData(nameof(Guards))]
    public void Guarded_transitions(GameState from, string operation, GameState? endsIn)
    {
        var (states, _, seen) = Setup();
        // Assigning CurrentState directly announces nothing, which the empty list in the ignored
        // cases depends on.
        states.CurrentState = from;
        // Lookup by name needs each listed operation to be public, without parameters and not
        // overloaded.
        typeof(GameStateManager).GetMethod(operation)!.Invoke(states, null);
        if (endsIn is null)
        {
            Assert.Empty(seen);
            Assert.Equal(from, states.CurrentState);
        }
        else
        {
            Assert.Equal(endsIn, states.CurrentState);
        }
    }

    [Fact]
    public void The_gate_honours_the_state_only_when_opening()
    {
        var (states, gate, _) = Setup();
        states.LevelSuccess();
        // Opening is refused because the state is SuccessView. Closing further down works even
        // though the state is Level.
        gate.SetActive(true);
        Assert.False(GameConstants.IsInputActive);
        states.TapToStartTapped();
        Assert.True(GameConstants.IsInputActive);
        gate.SetActive(false);
        Assert.False(GameConstants.IsInputActive);
    }
}
