/*
 * Feeds mouse, finger and wheel input into a test world and checks which button clicks and how far
 * a scroll view moves. Input is set first and read by the next world.Step, so a press, a move and
 * a release each need a step of their own. Results come from the trace, which the buttons' click
 * handlers write to, from the host's click events, or from the view's Scroll. Input positions are
 * canvas pixels with y down while objects stand in world units with y up, so a lower world y is a
 * larger canvas y.
 */
using System.Numerics;

namespace Tilefall.Platform.Tests;

public sealed class PointerTests
{
    // World (0, 0) is canvas pixel (360, 640); a 200 x 100 button there spans x 260..460, y 590..690.
    private const float X = 360;
    private const float Y = 640;

    /// <summary>
    /// The handler adds the button's name to the trace, so buttons that a test must tell apart need
    /// different names. The position is local: it equals the world position only while the parents
    /// stand unscaled at the origin.
    /// </summary>
    private static Button MakeButton(TestWorld world, ViewObject? parent, string name, float worldX = 0, float worldY = 0)
    {
        var obj = parent == null ? world.Root(name) : new ViewObject(parent, name);
        obj.LocalPosition = new Vector3(worldX, worldY, 0);
        var button = obj.AddComponent<Button>();
        button.OnClick.Add(() => world.Trace.Add("click " + name));
        return button;
    }

    /// <summary>
    /// Covers the whole 720 x 1280 canvas when its object stands at the origin, so the pointer is
    /// over it wherever a test puts it.
    /// </summary>
    private static Image BlockingImage(ViewObject obj)
    {
        var image = obj.AddComponent<Image>();
        image.Size = new Vector2(720, 1280);
        image.BlocksPointer = true;
        return image;
    }

    /// <summary>
    /// The step between press and release lets them be read in two different frames; the second
    /// step is the one that can fire the click.
    /// </summary>
    private static void Click(TestWorld world, TestInput input, float x, float y)
    {
        input.Press(x, y);
        world.Step();
        input.Release(x, y);
        world.Step();
    }

    [Theory]
    [InlineData("both active", "click Upper")]
    [InlineData("upper inactive", "click Lower")]
    [InlineData("upper parent inactive", "click Lower")]
    [InlineData("upper not interactable", "click Lower")]
    [InlineData("upper component disabled", "click Lower")]
    [InlineData("blocking image above both", null)]
    [InlineData("blocking image below both", "click Upper")]
    [InlineData("not interactable with its own blocking image", null)]
    [InlineData("upper has its own blocking image", "click Upper")]
    public void ClickGoesToTheTopmostActiveButtonUnderThePointer(string setup, string? expected)
    {
        var input = new TestInput();
        using var world = new TestWorld(input);
        // Later roots lie above earlier ones, so the backdrop has to be made before both buttons,
        // while "Panel" in the switch is made after them.
        if (setup == "blocking image below both") BlockingImage(world.Root("Backdrop"));
        MakeButton(world, null, "Lower");
        var upperParent = world.Root("UpperParent");
        var upper = MakeButton(world, upperParent, "Upper");
        switch (setup)
        {
            case "upper inactive": upper.Owner.SetActive(false); break;
            case "upper parent inactive": upperParent.SetActive(false); break;
            case "upper not interactable": upper.Interactable = false; break;
            case "upper component disabled": upper.Enabled = false; break;
            case "blocking image above both": BlockingImage(world.Root("Panel")); break;
            // Turning off Interactable alone lets the click through to Lower. With an image on the
            // same object the click is stopped there, and neither button fires.
            case "not interactable with its own blocking image":
                upper.Interactable = false;
                BlockingImage(upper.Owner);
                break;
            case "upper has its own blocking image": BlockingImage(upper.Owner); break;
        }

        Click(world, input, X, Y);

        // A null expectation means that no button fired. The host's event log must agree with the
        // trace: no click event, or exactly one.
        Assert.Equal(expected == null ? [] : [expected], world.Trace.Items);
        Assert.Equal(expected == null ? 0 : 1, world.Host.Events.Of("click").Count());
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOverTheSameButton()
    {
        var input = new TestInput();
        using var world = new TestWorld(input);
        // Left spans canvas x 60..260 and Right 460..660, so x = 360 falls in the gap between
        // them.
        var left = MakeButton(world, null, "Left", -200);
        MakeButton(world, null, "Right", 200);

        input.Press(X - 200, Y);
        world.Step();
        input.Release(X + 200, Y);
        world.Step();
        Click(world, input, X, Y); // between the buttons
        Assert.Empty(world.Trace.Items);

        // Wandering off and coming back before the release still clicks.
        input.Press(X - 200, Y);
        world.Step();
        input.MoveTo(X, Y);
        world.Step();
        // This is pixel (210, 660), off Left's centre but inside its 60..260 by 590..690, so the
        // release need not hit the pixel that was pressed.
        input.Release(X - 200 + 50, Y + 20);
        world.Step();
        Assert.Equal(["click Left"], world.Trace.Items);

        // A button switched off or made non-interactable while held does not fire.
        world.Trace.Clear();
        input.Press(X - 200, Y);
        world.Step();
        left.Interactable = false;
        input.Release(X - 200, Y);
        world.Step();
        // Interactable goes back on so that only the inactive owner can be what stops the second
        // click.
        left.Interactable = true;
        input.Press(X - 200, Y);
        world.Step();
        left.Owner.SetActive(false);
        input.Release(X - 200, Y);
        world.Step();
        Assert.Empty(world.Trace.Items);
    }

    [Fact]
    public void ClickIsLoggedWithTheButtonsPath()
    {
        var input = new TestInput();
        using var world = new TestWorld(input);
        MakeButton(world, world.Root("Menu"), "ButtonPlay");

        Click(world, input, X, Y);

        var click = Assert.Single(world.Host.Events.Of("click"));
        // The path joins the object names from the root down with a slash.
        Assert.Equal("Menu/ButtonPlay", click.GetProperty("button").GetString());
    }

    [Fact]
    public void OnPhonesTheFirstFingerIsThePointerAndTheMouseIsIgnored()
    {
        var input = new TestInput();
        using var world = new TestWorld(input);
        world.Host.Input.Platform = RuntimePlatform.Android;
        MakeButton(world, null, "Button");

        // This is a mouse click on the button's centre, which fires on the default platform of the
        // other tests but must do nothing here.
        Click(world, input, X, Y);
        Assert.Empty(world.Trace.Items);

        // The id is 3, so being the first finger cannot depend on being numbered 0. Began,
        // Stationary and Ended in three frames must add up to one click.
        input.Finger(3, TouchPhase.Began, X, Y);
        world.Step();
        input.Finger(3, TouchPhase.Stationary, X, Y);
        world.Step();
        input.Finger(3, TouchPhase.Ended, X, Y);
        world.Step();
        Assert.Equal(["click Button"], world.Trace.Items);
    }

    // A list view 660 x 900 at the world origin (canvas y 190..1090) over 2000 of content.
    private static ScrollView MakeList(TestWorld world)
    {
        var viewObj = world.Root("List");
        var content = new ViewObject(viewObj, "Content");
        // Content and its height are set before the view is attached;
        // ContentGivenAfterTheViewWasAddedRestsWhereItStood covers the other order. The furthest
        // scroll is 2000 - 900 = 1100.
        var view = new ScrollView { Content = content, ContentHeight = 2000 };
        viewObj.AttachComponent(view);
        return view;
    }

    /// <summary>
    /// A notch is worth 120 units and a negative one moves down the list. So -1, -1, 1 goes 120,
    /// 240, 120; a single 1 at the top stays at 0; and -20 would reach 2400 but is held at 1100.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1f }, 120)]
    [InlineData(new[] { -1f, -1f, 1f }, 120)]
    [InlineData(new[] { 1f }, 0)]
    [InlineData(new[] { -20f }, 1100)]
    public void WheelScrollsTheViewUnderThePointerWithinItsBounds(float[] notches, float scroll)
    {
        var input = new TestInput();
        using var world = new TestWorld(input);
        var view = MakeList(world);
        input.MoveTo(X, Y);

        foreach (var n in notches)
        {
            input.Wheel(n);
            world.Step();
        }

        Assert.Equal(scroll, view.Scroll);
        Assert.Equal(scroll, view.Content!.LocalY);
    }

    [Fact]
    public void PanelOverTheListTakesTheWheelAndTheDragButTheListsOwnPicturesDoNot()
    {
        var input = new TestInput();
        using var world = new TestWorld(input);
        var view = MakeList(world);
        // This picture hangs under the view's own content, so although it blocks the pointer the
        // wheel must still reach the view.
        BlockingImage(new ViewObject(view.Content!, "CardBackground"));
        input.MoveTo(X, Y);
        input.Wheel(-1);
        world.Step();
        Assert.Equal(120, view.Scroll);

        // As a later root the panel lies above the list and is not part of it, so it keeps both
        // the wheel and the drag from the view.
        var panel = world.Root("SettingPanel");
        BlockingImage(panel);
        input.Wheel(-1);
        world.Step();
        input.Press(X, Y);
        world.Step();
        input.MoveTo(X, Y - 200);
        world.Step();
        input.Release(X, Y - 200);
        world.Step();
        // Another notch would have given 240, and an uncovered list follows a drag unit for unit,
        // so an unchanged 120 shows that neither got through.
        Assert.Equal(120, view.Scroll);
    }

    [Fact]
    public void ContentGivenAfterTheViewWasAddedRestsWhereItStood()
    {
        var input = new TestInput();
        using var world = new TestWorld(input);
        var obj = world.Root("List");
        var view = obj.AddComponent<ScrollView>();
        // The content stands at 400 when it is handed over, and that becomes its place at scroll
        // 0. One notch then puts it at 400 + 120 = 520.
        view.Content = new ViewObject(obj, "Content") { LocalPosition = new Vector3(0, 400, 0) };
        view.ContentHeight = 2000;

        Assert.Equal(0, view.Scroll);
        input.MoveTo(X, Y);
        input.Wheel(-1);
        world.Step();

        Assert.Equal(120, view.Scroll);
        Assert.Equal(520, view.Content.LocalY);
    }

    [Fact]
    public void WheelOutsideTheViewDoesNothing()
    {
        var input = new TestInput();
        using var world = new TestWorld(input);
        var view = MakeList(world);
        // Canvas y 1200 is below the view's bottom edge at 1090.
        input.MoveTo(X, 1200);
        input.Wheel(-1);
        world.Step();

        Assert.Equal(0, view.Scroll);
    }

    [Fact]
    public void DragMovesTheContentWithTheFingerAndDoesNotClick()
    {
        var input = new TestInput();
        using var world = new TestWorld(input);
        var view = MakeList(world);
        MakeButton(world, view.Content, "Card", 0, 0);

        input.Press(X, Y);
        world.Step();
        input.MoveTo(X, Y - 100); // finger moves up the screen: the list follows it up
        world.Step();
        input.MoveTo(X, Y - 150);
        world.Step();
        input.Release(X, Y - 150);
        world.Step();

        // The scroll is the full distance from the press, 640 - 490 = 150, with nothing lost to
        // the movement that first turned the press into a drag.
        Assert.Equal(150, view.Scroll);
        Assert.Equal(150, view.Content!.LocalY);
        Assert.Empty(world.Trace.Items);

        // The card has moved up with the content to canvas y 440..540, so this press lands on the
        // bare list. Dragging down 400 from 150 would give -250, which is held at 0.
        input.Press(X, Y);
        world.Step();
        input.MoveTo(X, Y + 400); // back down past the top: held at the top
        world.Step();
        input.Release(X, Y + 400);
        world.Step();
        Assert.Equal(0, view.Scroll);
    }

    [Fact]
    public void SmallWobbleOnAButtonInTheListIsStillAClick()
    {
        var input = new TestInput();
        using var world = new TestWorld(input);
        var view = MakeList(world);
        MakeButton(world, view.Content, "Card", 0, 0);

        input.Press(X, Y);
        world.Step();
        // Five pixels each way is too little to become a drag: the click survives, and the list
        // does not shift even by those five.
        input.MoveTo(X + 5, Y - 5);
        world.Step();
        input.Release(X + 5, Y - 5);
        world.Step();

        Assert.Equal(["click Card"], world.Trace.Items);
        Assert.Equal(0, view.Scroll);
    }

    [Fact]
    public void ButtonScrolledOutOfTheViewCannotBeClicked()
    {
        var input = new TestInput();
        using var world = new TestWorld(input);
        var view = MakeList(world);
        // Below the view's bottom edge (world y -450) until the list is scrolled.
        MakeButton(world, view.Content, "Card", 0, -520);

        // World y -520 is canvas y 1160, the middle of the card, but the view ends at 1090.
        Click(world, input, X, Y + 520);
        Assert.Empty(world.Trace.Items);

        // Setting Scroll moves the content at once. The card rises from world y -520 to -220,
        // which is canvas y 860, inside the view.
        view.Scroll = 300;
        Click(world, input, X, Y + 220);
        Assert.Equal(["click Card"], world.Trace.Items);
    }
}
