using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Esc: one step back from whatever is on top, never out of the game. The routes are a table
/// checked in order, topmost first (an ad over a panel over a screen); the first one open takes
/// the press. Nothing happens while a screen change is under way (the black between two screens).
/// Closing the window still ends the program at once; that is the window's, not this key's.
/// </summary>
public class BackKey : Component
{
    public static BackKey? instance;

    /// <summary>The black image of the screen changes; Esc waits while it is on.</summary>
    public ViewObject? BlackFade;

    private readonly record struct Route(string Name, Func<bool> IsOpen, Action Back);

    private readonly List<Route> _routes = new();

    protected override void Awake()
    {
        instance ??= this;
    }

    /// <summary>Adds a route below the ones added before it: <paramref name="back"/> runs when Esc is pressed while <paramref name="isOpen"/> holds.</summary>
    public void Add(string name, Func<bool> isOpen, Action back) => _routes.Add(new Route(name, isOpen, back));

    /// <summary>A route that presses <paramref name="button"/> while <paramref name="shown"/> is on screen; a button
    /// that cannot be pressed yet (a house ad's close mark before its time) still takes the key, doing nothing.</summary>
    public void Add(string name, ViewObject shown, Button button) =>
        Add(name, () => shown.ActiveInHierarchy, () =>
        {
            if (button.Interactable && button.Owner.ActiveInHierarchy) button.Click();
        });

    protected override void Update()
    {
        var input = Host.Input;
        for (var i = 0; i < input.KeyEventCount; i++)
        {
            var e = input.GetKeyEvent(i);
            if (e.Down && e.Key == Key.Escape) Back();
        }
    }

    /// <summary>Takes one step back; returns the route taken, or null when Esc does nothing here.</summary>
    public string? Back()
    {
        if (BlackFade != null && BlackFade.ActiveInHierarchy) return null;
        foreach (var route in _routes)
        {
            if (!route.IsOpen()) continue;
            Host.Events.Event("back").Field("to", route.Name).End();
            route.Back();
            return route.Name;
        }
        return null;
    }
}
