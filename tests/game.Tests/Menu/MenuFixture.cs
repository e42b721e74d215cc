/*
 * Builds a running game for the menu tests and gives them short ways to act on it. The constructor
 * writes the catalogue, prepares the store, then steps the game through its scenes until the
 * opening fade is gone, so a test can press buttons straight away. Tap sends real pointer input
 * through the host, while Levels, Menu and Card read the game's static instances. Dispose it
 * before starting another fixture on the same store.
 */
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>A game started on a small catalogue and stepped until its menu takes input.</summary>
public sealed class MenuFixture : IDisposable
{
    public readonly ContentDir Content = new();
    public readonly TestGame Game;

    public MenuFixture(string? catalogue = null, IKeyValueStore? store = null, Action<IKeyValueStore>? seed = null,
        Action<LevelManager>? beforeBuild = null, GameOptions? options = null)
    {
        Content.WithCatalogue(catalogue ?? ContentDir.Catalogue(6));
        var kv = store ?? new MemoryKeyValueStore();
        Game = new TestGame(options, kv);
        Game.Host.Assets = Content.Assets;
        if (seed != null)
        {
            // Progress as a previous launch left it: the version key keeps the first-run wipe away.
            kv.SetInt("KEY_OPENGAME", 1);
            kv.SetInt("KEY_RATE", 2);
            kv.SetInt("KEY_RATE_SHOW", 2);
            // Runs after the three keys above, so a test's seed may replace them.
            seed(kv);
        }
        Startup.ToMainScene(Game);
        // The one moment when LevelManager exists but its cards don't; ToStep2 goes on to build
        // them.
        beforeBuild?.Invoke(Game.Host.Scenes.Current!.Find("Canvas/GAMEMENU")!.RequireComponent<LevelManager>());
        Startup.ToStep2(Game);
        // Waits for both the black fade and the loading screen to go; a loading screen that is
        // null counts as gone.
        for (var i = 0; i < 600 && (LoadDataGame.instance!.BGBlackFade!.Owner.ActiveSelf || !(LoadDataGame.instance.LoadOpen?.IsDestroyed ?? true)); i++)
            Game.Host.Step(Startup.Frame);
        Assert.False(LoadDataGame.instance!.BGBlackFade!.Owner.ActiveSelf, "the menu never came up");
    }

    public GameHost Host => Game.Host;
    public IKeyValueStore Store => Game.Host.Store;
    public LevelManager Levels => LevelManager.instance!;
    public GameMenuManager Menu => GameMenuManager.instance!;

    /// <summary>
    /// Relies on catalogue ids running 1, 2, 3 in order: card 3 is entry 2.
    /// </summary>
    public InfoLevel Card(int id) => Levels.lstLevel[id - 1];

    /// <summary>Ids of the cards the list shows, in order.</summary>
    public int[] Shown() => Levels.lstLevel.Where(c => c.Owner.ActiveSelf).Select(c => c.idLevel).ToArray();

    public void Frames(int n) => Startup.Frames(Game, n);

    /// <summary>Presses a button the way a finger would: down and up over its centre.</summary>
    public void Tap(string path)
    {
        var obj = ViewPaths.Find(Host.Scenes.Current!, path, out var problem);
        Assert.True(obj != null, $"{path}: {problem}");
        var button = obj!.RequireComponent<Button>();
        // Scrolling moves the button, so its centre is worked out afterwards.
        ViewPaths.ScrollIntoView(obj);
        var at = ViewPaths.ScreenCentre(button);
        var input = new TapInput(at);
        var old = Host.InputSource;
        Host.InputSource = input;
        // One frame for the press and one for the release; the earlier input source is then put
        // back.
        Frames(2);
        Host.InputSource = old;
    }

    private sealed class TapInput(System.Numerics.Vector2 at) : IInputSource
    {
        private int _frame;

        public void Poll(InputFrame frame, double gameTime)
        {
            frame.MousePosition = at;
            if (_frame == 0) { frame.MouseWentDown = true; frame.MouseHeld = true; }
            else if (_frame == 1) frame.MouseWentUp = true;
            _frame++;
        }
    }

    public int Clicks(string suffix) => Host.Events.Of("click").Count(e => e.GetProperty("button").GetString()!.EndsWith(suffix, StringComparison.Ordinal));

    public void Dispose()
    {
        // The game goes first, since it reads its assets from the content folder.
        Game.Dispose();
        Content.Dispose();
    }
}
