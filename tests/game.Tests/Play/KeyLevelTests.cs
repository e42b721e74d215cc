using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>The shipped levels played start to finish on the keyboard alone: D F J K, as a player would.</summary>
public class KeyLevelTests
{
    /// <summary>
    /// Presses Space at the start tile, then each tile's lane key on the frame its pivot
    /// reaches the tap line (both keys of a dual together), holding a long tile's key until
    /// its hold is complete.
    /// </summary>
    private sealed class KeyPlayer : IInputSource
    {
        private readonly List<(InfoNode node, Key key)> _held = new();
        private double _startSeen = -1;

        public void Poll(InputFrame frame, double gameTime)
        {
            var spawn = SpawnNode.instance;
            var play = PlayController.instance;
            if (spawn == null || play == null) return;
            if (spawn.ButtonStart is { ActiveInHierarchy: true } && !spawn.isRunNode)
            {
                if (_startSeen < 0) _startSeen = gameTime;
                if (gameTime - _startSeen > 0.5) frame.Keys.Add(new KeyEvent(Key.Space, true));
                return;
            }
            _startSeen = -1;
            for (var i = _held.Count - 1; i >= 0; i--)
            {
                if (_held[i].node.isLongRun) continue;
                frame.Keys.Add(new KeyEvent(_held[i].key, false));
                _held.RemoveAt(i);
            }
            if (!spawn.isRunNode || !play.isTapGame) return;
            Press(spawn, spawn.lstInfoNodePool, play.laneKeys, frame);
            Press(spawn, spawn.lstInfoNodePool_Dubi, play.laneKeys, frame);
        }

        private void Press(SpawnNode spawn, List<InfoNode> pool, LaneKeys keys, InputFrame frame)
        {
            foreach (var node in pool)
            {
                if (!node.Owner.ActiveInHierarchy || node.isTouchDown || node.Owner.LocalY > LevelLayout.TapLineY) continue;
                var key = keys.Get(spawn.lstXPos.IndexOf((int)node.Owner.LocalX), 0);
                if (_held.Exists(h => h.key == key)) continue;
                frame.Keys.Add(new KeyEvent(key, true));
                if (node.type == 1) _held.Add((node, key));
                else frame.Keys.Add(new KeyEvent(key, false));
            }
        }
    }

    [Theory]
    [MemberData(nameof(RealLevelTests.ShippedLevels), MemberType = typeof(RealLevelTests))]
    public void Every_shipped_level_is_won_with_the_lane_keys_alone(int level)
    {
        using var game = new TestGame(new GameOptions { PlayLevel = level }, configure: h => h.InputSource = new KeyPlayer());
        var host = game.Host;
        for (var i = 0; i < 60 * 400 && (ResultTap.instance?.iStar ?? 0) < 3 && !host.QuitRequested; i++) host.Step(1f / 60f);

        Assert.Empty(host.Events.Of("lose"));
        Assert.Equal(3, ResultTap.instance!.iStar);
        var notes = host.Events.Of("layout").Single().GetProperty("notes").GetInt32();
        Assert.True(host.Events.Of("judge").Count() >= notes - 1);
        Assert.All(host.Events.Of("judge"), j => Assert.Equal("Perfect", j.GetProperty("result").GetString()));
        // Every tile pressed was pressed within a frame of the line.
        Assert.All(PlayController.instance!.lstHitErrors, e => Assert.InRange(e, -1000f / 60f - 0.01f, 0.01f));
    }
}
