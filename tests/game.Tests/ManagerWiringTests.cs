using System.Reflection;
using Tilefall.Platform;

namespace Tilefall.Game.Tests;

/// <summary>
/// Managers reach each other through their static <c>instance</c>, mostly with <c>?.</c>: one
/// that is never built or never woken would make those calls do nothing without a word.
/// </summary>
public class ManagerWiringTests
{
    /// <summary>Every game type with a static <c>instance</c> of its own type: managers added later are covered too.</summary>
    public static TheoryData<string> Managers() => new(ManagerNames());

    private static List<string> ManagerNames() =>
        typeof(GameSetup).Assembly.GetTypes().Where(t => InstanceField(t) != null).Select(t => t.Name).ToList();

    private static FieldInfo? InstanceField(Type type) =>
        type.GetField("instance", BindingFlags.Public | BindingFlags.Static) is { } f && f.FieldType == type ? f : null;

    [Theory]
    [MemberData(nameof(Managers))]
    public void Every_manager_is_built_once_and_registered_once_a_level_is_open(string name)
    {
        using var game = new TestGame(new GameOptions { PlayLevel = 1 });
        var host = game.Host;
        for (var i = 0; i < 60 * 10 && !host.Events.Of("layout").Any() && !host.QuitRequested; i++) host.Step(Startup.Frame);
        Assert.Single(host.Events.Of("layout"));

        var type = typeof(GameSetup).Assembly.GetTypes().Single(t => t.Name == name);
        var built = host.Scenes.Current!.Roots.SelectMany(Components).Where(type.IsInstanceOfType).ToList();
        var manager = Assert.Single(built);
        var field = InstanceField(type)!;
        if (field.GetValue(null) == null)
        {
            // A manager on a panel not shown yet wakes when the panel opens; anything else is a wiring fault.
            Assert.False(manager.Owner.ActiveInHierarchy, $"{name} is live but its instance is not registered");
            for (var o = manager.Owner; o != null; o = o.Parent) o.SetActive(true);
        }
        Assert.Same(manager, field.GetValue(null));
    }

    private static IEnumerable<Component> Components(ViewObject obj) =>
        obj.Components.Concat(obj.Children.SelectMany(Components));

    [Fact]
    public void The_managers_are_found()
    {
        // Guards the search itself: these have been managers from the start.
        var names = ManagerNames();
        Assert.Contains(nameof(DataManager), names);
        Assert.Contains(nameof(SpawnNode), names);
        Assert.Contains(nameof(MusicManager), names);
    }
}
