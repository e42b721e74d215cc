using System.Numerics;

namespace Tilefall.Platform;

/// <summary>
/// Finds view objects by path, for scripts. A path is names joined by '/'; each name
/// matches an object anywhere below the one matched before it (the first name anywhere
/// in the scene), so both a full path ("Canvas/GAMEMENU/LevelList/Levels/2/ButtonPlay")
/// and a shorter one ("GAMEMENU/2/ButtonPlay") find the same button. Among several
/// matches the first active one in drawing order wins.
/// </summary>
public static class ViewPaths
{
    /// <summary>The object at <paramref name="path"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static ViewObject? Find(Scene scene, string path, out string? problem)
    {
        problem = null;
        var names = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (names.Length == 0)
        {
            problem = "the path is empty";
            return null;
        }

        var found = Match(scene, names, out var hidden);
        if (found != null) return found;
        // An item of a pooled list has its parts only in view: scroll to the item the path
        // goes through, as a player would, and look again.
        for (var k = names.Length - 1; k >= 1 && hidden == null; k--)
        {
            var item = Match(scene, names[..k], out var hiddenItem);
            if (item == null)
            {
                hidden = hiddenItem;
                continue;
            }
            var view = VirtualListOf(item);
            if (view == null) continue;
            var scroll = view.Scroll;
            ScrollIntoView(item);
            found = Match(scene, names, out hidden);
            if (found != null) return found;
            // Named while the item still wears the part: scrolled back, the part may dress another.
            problem = hidden != null ? $"'{hidden.Path}' is hidden" : "no view object has that path";
            view.Scroll = scroll;
            return null;
        }
        problem = hidden != null ? $"'{hidden.Path}' is hidden" : "no view object has that path";
        return null;
    }

    private static ViewObject? Match(Scene scene, string[] names, out ViewObject? hidden)
    {
        var all = new List<ViewObject>();
        foreach (var root in scene.Roots) CollectAll(root, all);
        hidden = null;
        foreach (var obj in all)
        {
            if (obj.Name != names[^1] || !AncestorsMatch(obj, names)) continue;
            if (obj.ActiveInHierarchy) return obj;
            hidden ??= obj;
        }
        return null;
    }

    /// <summary>The pooled list that holds <paramref name="obj"/> as an item or inside one, if any.</summary>
    private static ScrollView? VirtualListOf(ViewObject obj)
    {
        for (var o = obj; o.Parent != null; o = o.Parent)
            if (o.Parent.Parent?.GetComponent<ScrollView>() is { Virtual: true } view && view.Content == o.Parent) return view;
        return null;
    }

    private static void CollectAll(ViewObject obj, List<ViewObject> into)
    {
        if (obj.IsDestroyed) return;
        into.Add(obj);
        foreach (var child in obj.Children) CollectAll(child, into);
    }

    // The names before the last must appear among the ancestors, in order; nearest first is enough.
    private static bool AncestorsMatch(ViewObject obj, string[] names)
    {
        var i = names.Length - 2;
        for (var p = obj.Parent; p != null && i >= 0; p = p.Parent)
            if (p.Name == names[i]) i--;
        return i < 0;
    }

    /// <summary>
    /// The pressable buttons of the scene, in drawing order: active, enabled, interactable and not
    /// covered by anything at their centre. One scrolled out of its list is judged where a tap
    /// would scroll it to; the items of a pooled list are scrolled to one by one to be dressed.
    /// Paths, as each button had it when judged: a pooled part changes hands as the list scrolls.
    /// </summary>
    public static List<string> Pressable(Scene scene)
    {
        var buttons = new List<string>();
        foreach (var root in scene.Roots.ToArray()) CollectPressable(root, buttons);
        return buttons;
    }

    private static void CollectPressable(ViewObject obj, List<string> into)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        ScrollView? pooled = null;
        var scroll = 0f;
        if (obj.Parent?.Parent?.GetComponent<ScrollView>() is { Virtual: true } view && view.Content == obj.Parent)
        {
            pooled = view;
            scroll = view.Scroll;
            ScrollIntoView(obj);
        }
        var button = obj.GetComponent<Button>();
        if (button is { Enabled: true, Interactable: true } && OnTopOnceInView(button)) into.Add(obj.Path);
        foreach (var child in obj.Children.ToArray()) CollectPressable(child, into);
        if (pooled != null) pooled.Scroll = scroll;
    }

    private static bool OnTopOnceInView(Button button)
    {
        var views = new List<(ScrollView view, float scroll)>();
        for (var p = button.Owner.Parent; p != null; p = p.Parent)
            if (p.GetComponent<ScrollView>() is { } view) views.Add((view, view.Scroll));
        ScrollIntoView(button.Owner);
        var onTop = IsOnTop(button);
        foreach (var (view, scroll) in views) view.Scroll = scroll;
        return onTop;
    }

    /// <summary>Is the button the one a press at its centre would reach?</summary>
    public static bool IsOnTop(Button button) => button.Host.ButtonAt(ScreenCentre(button)) == button;

    /// <summary>The canvas point (pixels from the top left) at the centre of the button's area.</summary>
    public static Vector2 ScreenCentre(Button button)
    {
        var obj = button.Owner;
        var world = obj.WorldPosition;
        var scale = obj.WorldScale;
        return Canvas.WorldToScreen(new Vector2(world.X + button.Offset.X * scale.X, world.Y + button.Offset.Y * scale.Y));
    }

    /// <summary>
    /// Scrolls every scroll view that holds <paramref name="obj"/> until the object's centre lies
    /// inside it, as a player would drag the list to reach a card further down.
    /// </summary>
    public static void ScrollIntoView(ViewObject obj)
    {
        for (var p = obj.Parent; p != null; p = p.Parent)
        {
            var view = p.GetComponent<ScrollView>();
            if (view?.Content == null) continue;
            var top = p.WorldPosition.Y + view.Size.Y / 2f * p.WorldScale.Y;
            var bottom = p.WorldPosition.Y - view.Size.Y / 2f * p.WorldScale.Y;
            var y = obj.WorldPosition.Y;
            // Content moves up as the scroll grows: an object below the view needs more scroll.
            if (y < bottom) view.ScrollBy(bottom - y + view.Size.Y * 0.25f);
            else if (y > top) view.ScrollBy(top - y - view.Size.Y * 0.25f);
        }
    }
}
