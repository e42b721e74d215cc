/*
 * Checks that Clone makes a deep copy of an object tree with its components. References and bound
 * handlers that point into the template must be redirected to the matching parts of the copy,
 * while those that point elsewhere must stay as they are. Build makes one card template that holds
 * both kinds, and the tests clone it and compare the two sides. The copy must also be complete
 * before it wakes, since waking code may read its references.
 */
using System.Numerics;

namespace Tilefall.Platform.Tests;

public sealed class TemplateCopyTests
{
    /// <summary>
    /// Handles to the parts of the built tree, so that tests can compare a copy with the very
    /// objects it came from.
    /// </summary>
    private sealed class Fixture
    {
        public required ViewObject List;
        public required ViewObject Template;
        public required CardView Card;
        public required ViewObject Outside;
        public required Probe OutsideProbe;
    }

    // Template "Card" (inactive) under "List":
    //   Card [CardView, Button]
    //     Title [TextLabel]
    //     Stars/0..2 [SpriteView]
    //     Badge (scaled, moved, inactive)
    private static Fixture Build(TestWorld world)
    {
        var list = world.Root("List");
        var outside = world.Root("Outside");
        var outsideProbe = outside.AddComponent<Probe>();
        var template = new ViewObject(list, "Card") { Tag = "Card", LocalPosition = new Vector3(1, 2, 3) };
        // Off before its components are attached, so nothing on the template wakes. Copies take
        // over this state and are asleep too until they are switched on.
        template.SetActive(false);
        var title = new ViewObject(template, "Title");
        var label = title.AddComponent<TextLabel>();
        label.Text = "Level";
        var stars = new ViewObject(template, "Stars");
        var starViews = Enumerable.Range(0, 3).Select(i => new ViewObject(stars, i.ToString()).AddComponent<SpriteView>()).ToArray();
        var badge = new ViewObject(template, "Badge") { LocalScale = new Vector3(2, 2, 1), LocalPosition = new Vector3(5, 6, 0) };
        badge.SetActive(false);

        // The fields cover the different cases of remapping: single objects and components, an
        // array, a list that mixes an inside and an outside object, plain numbers, and a trace
        // that is no part of the scene.
        var card = new CardView
        {
            Title = title,
            Label = label,
            Stars = starViews,
            Badges = [badge, outside],
            Numbers = [1, 2, 3],
            Outside = outside,
            OutsideComponent = outsideProbe,
            Trace = world.Trace,
        };
        template.AttachComponent(card);
        // Set after construction because both refer to the card itself: one as a direct cycle, the
        // other as a delegate whose target is the card.
        card.Self = card;
        card.OnPlay = card.Play;
        var button = template.AddComponent<Button>();
        button.OnClick.Add(card.Play);
        return new Fixture { List = list, Template = template, Card = card, Outside = outside, OutsideProbe = outsideProbe };
    }

    [Fact]
    public void CopyIsADeepCopyOfObjectsAndComponents()
    {
        using var world = new TestWorld();
        var f = Build(world);

        var copy = f.Template.Clone(f.List, "7");

        Assert.Equal("List/7", copy.Path);
        Assert.Equal(["Card", "7"], f.List.Children.Select(c => c.Name));
        Assert.Equal("Card", copy.Tag);
        Assert.Equal(new Vector3(1, 2, 3), copy.LocalPosition);
        Assert.False(copy.ActiveSelf);
        Assert.Equal(["Title", "Stars", "Badge"], copy.Children.Select(c => c.Name));
        Assert.Equal(["0", "1", "2"], copy.Find("Stars")!.Children.Select(c => c.Name));
        var badge = copy.Find("Badge")!;
        Assert.Equal(new Vector3(2, 2, 1), badge.LocalScale);
        Assert.Equal(new Vector3(5, 6, 0), badge.LocalPosition);
        Assert.False(badge.ActiveSelf);

        var templateParts = Parts(f.Template).ToList();
        var copyParts = Parts(copy).ToList();
        // Checked before the loop so that a missing or surplus component cannot slip by. The
        // fixture attaches six: CardView, Button, one TextLabel and three SpriteViews.
        Assert.Equal(templateParts.Count, copyParts.Count);
        for (var i = 0; i < copyParts.Count; i++)
        {
            Assert.NotSame(templateParts[i], copyParts[i]);
            Assert.Equal(templateParts[i].GetType(), copyParts[i].GetType());
            Assert.StartsWith("List/7", copyParts[i].Owner.Path);
            Assert.StartsWith("List/Card", templateParts[i].Owner.Path);
        }
    }

    /// <summary>
    /// Lists an object's own components first, then those of its children, depth first. Walking
    /// both trees in the same order is what lets the test above pair the parts by index.
    /// </summary>
    private static IEnumerable<Component> Parts(ViewObject obj) =>
        obj.Components.Concat(obj.Children.SelectMany(Parts));

    [Fact]
    public void ReferencesInsideTheTemplatePointIntoTheCopyAndThoseOutsideStay()
    {
        using var world = new TestWorld();
        var f = Build(world);

        var copy = f.Template.Clone(f.List, "7");
        var card = copy.RequireComponent<CardView>();

        Assert.Same(copy.Find("Title"), card.Title);
        Assert.Same(copy.Find("Title")!.GetComponent<TextLabel>(), card.Label);
        Assert.Equal(
            copy.Find("Stars")!.Children.Select(c => c.GetComponent<SpriteView>()),
            card.Stars);
        Assert.Same(copy.Find("Badge"), card.Badges[0]);
        // The second entry of the same list lies outside the template, so remapping has to decide
        // entry by entry and not for the list as a whole.
        Assert.Same(f.Outside, card.Badges[1]);
        Assert.Same(f.Outside, card.Outside);
        Assert.Same(f.OutsideProbe, card.OutsideComponent);
        Assert.Same(card, card.Self);
        Assert.Same(world.Trace, card.Trace);
    }

    [Fact]
    public void TemplateIsLeftUntouchedByTheCopyAndByChangesToIt()
    {
        using var world = new TestWorld();
        var f = Build(world);
        // A snapshot of the array. Comparing the template's array with itself would not notice a
        // write that came through a shared array.
        var starsBefore = f.Card.Stars.ToArray();

        var copy = f.Template.Clone(f.List, "7");
        var card = copy.RequireComponent<CardView>();
        // From here each kind of content is changed through the copy: two lists, an array, a
        // component's text and an object's position. A container or part shared with the template
        // would show the change below.
        card.Numbers.Add(4);
        card.Badges.Clear();
        card.Stars[0] = null!;
        card.Label!.Text = "Level 7";
        copy.Find("Title")!.LocalX = 99;

        Assert.Equal([1, 2, 3], f.Card.Numbers);
        Assert.Equal([f.Template.Find("Badge")!, f.Outside], f.Card.Badges);
        Assert.Equal(starsBefore, f.Card.Stars);
        Assert.Same(f.Template.Find("Title"), f.Card.Title);
        Assert.Equal("Level", f.Card.Label!.Text);
        Assert.Equal(0, f.Template.Find("Title")!.LocalX);
        // The clone hook runs once, on the copy, and is not called on the template it came from.
        Assert.Equal(0, f.Card.ClonedCalls);
        Assert.Equal(1, card.ClonedCalls);
    }

    [Fact]
    public void HandlersBoundToTheTemplateAreBoundToTheCopy()
    {
        using var world = new TestWorld();
        var f = Build(world);
        var copy = f.Template.Clone(f.List, "7");
        copy.SetActive(true);
        var card = copy.RequireComponent<CardView>();

        // Two separate routes lead to Play: the button's handler list and the card's own OnPlay
        // field. Both must have been bound to the copy, hence 2 plays there and none on the
        // template.
        copy.RequireComponent<Button>().Click();
        card.OnPlay!();

        Assert.Equal(["play 7", "play 7"], world.Trace.Items);
        Assert.Equal(0, f.Card.Played);
        Assert.Equal(2, card.Played);
    }

    [Fact]
    public void HandlersBoundOutsideTheTemplateStay()
    {
        using var world = new TestWorld();
        var f = Build(world);
        var button = f.Template.RequireComponent<Button>();
        var clicks = 0;
        // Removes the handler the fixture bound to the card, so only handlers with targets outside
        // the template remain.
        button.OnClick.Clear();
        button.OnClick.Add(() => clicks++);
        button.OnClick.Add(f.OutsideProbe.StopAllRoutines);

        var copy = f.Template.Clone(f.List, "7");
        copy.SetActive(true);
        copy.RequireComponent<Button>().Click();

        // The copied lambda still works on this test's own variable. Had the captured state been
        // cloned as well, the count here would have stayed 0.
        Assert.Equal(1, clicks);
        Assert.Same(f.OutsideProbe, copy.RequireComponent<Button>().OnClick[1].Target);
    }

    [Fact]
    public void CopyWakesWhenActiveAfterItsReferencesAreRemapped()
    {
        using var world = new TestWorld();
        var f = Build(world);

        var asleep = f.Template.Clone(f.List, "asleep");
        Assert.False(asleep.RequireComponent<CardView>().IsAwake);

        // With the template and List both active, the next copy is active from the start and wakes
        // inside Clone.
        f.Template.SetActive(true);
        var awake = f.Template.Clone(f.List, "awake");
        var card = awake.RequireComponent<CardView>();

        Assert.True(card.IsAwake);
        // The path recorded during the wake. "List/Card/Title" here would mean that the copy woke
        // while its Title still pointed into the template.
        Assert.Equal("List/awake/Title", card.TitleSeenOnWake);
    }

    [Fact]
    public void CopyUnderNoParentIsARootOfTheScene()
    {
        using var world = new TestWorld();
        var f = Build(world);

        // Without a name argument the copy keeps the template's name.
        var copy = f.Template.Clone(null);

        Assert.Null(copy.Parent);
        Assert.Contains(copy, world.Scene.Roots);
        Assert.Equal("Card", copy.Name);
    }

    [Fact]
    public void TemplateCopiedUnderItselfCopiesWhatItHadBefore()
    {
        using var world = new TestWorld();
        var f = Build(world);

        // The copy becomes a child of the very tree being copied. The children to copy must be
        // settled before it is attached, or the copy would take itself in: the template ends with
        // four children, the copy with three.
        var copy = f.Template.Clone(f.Template, "Inner");

        Assert.Equal(["Title", "Stars", "Badge", "Inner"], f.Template.Children.Select(c => c.Name));
        Assert.Equal(["Title", "Stars", "Badge"], copy.Children.Select(c => c.Name));
        Assert.Same(copy.Find("Title"), copy.RequireComponent<CardView>().Title);
    }

    [Fact]
    public void CopiesOfALabelDoNotShareItsText()
    {
        using var world = new TestWorld();
        var label = world.Root("Score").AddComponent<TextLabel>();
        label.SetNumber(120);

        var copy = label.Owner.Clone(null).RequireComponent<TextLabel>();
        copy.SetNumber(999);
        // Writes straight into the copy's characters, after SetNumber has replaced the whole text.
        // If the two labels shared storage, either change could show up in the original's 120.
        copy.BeginEdit(3)[0] = '7';

        Assert.Equal("120", label.Text);
    }
}
