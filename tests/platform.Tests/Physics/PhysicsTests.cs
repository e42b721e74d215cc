/*
 * Checks when leaving a trigger is reported and which colliders a point query finds. Most tests
 * put tiles against a fixed wall and move them, either from a probe's update, which runs before
 * physics in the same step, or by setting a position between steps. Probes on both sides write
 * "exit" lines to the world's trace, and the tests read those. An exit needs either an overlap
 * seen by an earlier step or reported travel that passes through the wall, which is why many tests
 * step once before they move anything.
 */
using System.Numerics;

namespace Tilefall.Platform.Tests;

public sealed class PhysicsTests
{
    // A wall trigger 100 high centred at y = -600; tiles are 100 x 100 boxes.
    private static BoxCollider2D Wall(TestWorld world)
    {
        var wall = world.Root("Wall");
        wall.Tag = "Wall";
        wall.LocalY = -600;
        var box = wall.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        // The wall covers y -650..-550 and x -400..400.
        box.Size = new Vector2(800, 100);
        // The label is lower case while the object's name is not, so "exit wall from Tile" is the
        // wall's own report and "exit Tile from Wall" is the tile's.
        world.ProbeAt(wall, "wall");
        return box;
    }

    /// <summary>
    /// The tile moves down by speedPerFrame in each update, and 0 leaves it where the test puts it.
    /// A test that assigns OnUpdate replaces this motion. Travel is not reported here, so physics
    /// sees only the positions.
    /// </summary>
    private static Probe Tile(TestWorld world, string name, float y, float speedPerFrame)
    {
        var tile = world.Root(name);
        tile.Tag = "Node";
        tile.LocalY = y;
        tile.AddComponent<BoxCollider2D>();
        var probe = world.ProbeAt(tile);
        probe.OnUpdate = p => p.Owner.LocalY -= speedPerFrame;
        return probe;
    }

    /// <summary>
    /// Probes trace their updates too, so only the lines that start with "exit" are kept.
    /// </summary>
    private static List<string> Exits(TestWorld world) => world.Trace.Items.Where(i => i.StartsWith("exit")).ToList();

    [Fact]
    public void ExitIsReportedToBothSidesInTheFrameOfTheMoveAndOnlyOnce()
    {
        using var world = new TestWorld();
        Wall(world);
        // Top of the tile at y + 50 leaves the wall's bottom (-650) once y < -700.
        var tile = Tile(world, "Tile", -600, 10);
        long exitFrame = -1;
        string? otherTag = null;
        tile.OnExit = (_, other) =>
        {
            exitFrame = world.Host.FrameCount;
            otherTag = other.Tag;
        };

        world.Step(30);

        Assert.Equal(["exit Tile from Wall", "exit wall from Tile"], Exits(world));
        // Ten frames bring the tile to -700, where the edges still touch and count as overlapping.
        // Frame 11, at -710, is the first one clear.
        Assert.Equal(11, exitFrame);
        Assert.Equal("Wall", otherTag);
    }

    [Fact]
    public void TileReusedInsideItsExitIsReportedAgainEachTimeItLeaves()
    {
        using var world = new TestWorld();
        Wall(world);
        var tile = Tile(world, "Tile", -600, 10);
        var exits = new List<long>();
        // Out at y < -700; back to -400, clear of the wall, in the same callback;
        // in again at -500 after 10 frames and out 21 frames later.
        tile.OnExit = (p, _) =>
        {
            exits.Add(world.Host.FrameCount);
            p.Owner.LocalY = -400;
        };

        world.Step(80);

        // A round from -400 down to -710 takes 31 frames: 11, 42, 73. The next exit would be due
        // in frame 104, after the 80 steps are over.
        Assert.Equal([11L, 42L, 73L], exits);
    }

    // Wall 100 high, tile 100 high: from 250 units a frame on, a tile starting just above the
    // wall can be above it in one step and below it in the next, never seen inside.
    [Theory]
    [InlineData(10f)]
    [InlineData(199f)]
    [InlineData(250f)]
    [InlineData(833f)]
    [InlineData(1e6f)]
    [InlineData(3e38f)]
    public void A_body_reporting_its_travel_cannot_jump_the_trigger_at_any_speed(float speedPerFrame)
    {
        using var world = new TestWorld();
        Wall(world);
        // The tile's bottom is at -530, 20 above the wall, so there is no overlap to start with.
        // At 250 a frame the first move ends at -730, already clear below the wall.
        var tile = Tile(world, "Tile", -480, 0);
        var box = tile.Owner.RequireComponent<BoxCollider2D>();
        tile.OnUpdate = p =>
        {
            p.Owner.LocalY -= speedPerFrame;
            // Travel gets the same change as the position. It is what tells physics that the body
            // passed through the space between instead of being placed at the new spot.
            box.Travel.Y -= speedPerFrame;
        };
        var exits = new List<long>();
        tile.OnExit = (_, _) => exits.Add(world.Host.FrameCount);

        // The slowest case, 10 a frame, needs 23 steps to get clear. At 3e38 the second move
        // overflows to negative infinity, so the remaining steps also check that such positions
        // add no second exit.
        world.Step(200);

        Assert.Single(exits);
        Assert.Equal(["exit Tile from Wall", "exit wall from Tile"], Exits(world));
        // OnUpdate added to Travel in this last frame too, so zero here means that the physics
        // step uses it up and does not carry it into the next frame.
        Assert.Equal(Vector2.Zero, box.Travel);
    }

    [Fact]
    public void A_body_put_across_the_trigger_without_travel_has_not_crossed_it()
    {
        using var world = new TestWorld();
        Wall(world);
        var tile = Tile(world, "Tile", -480, 0);
        // Lets physics see the tile above the wall first, so that the next step has an earlier
        // position to compare with.
        world.Step();
        // Redressed from below the wall to high above it, and back: placed, not moved.
        tile.Owner.LocalY = -900;
        world.Step();
        tile.Owner.LocalY = 500;
        world.Step();

        Assert.Empty(Exits(world));
    }

    [Fact]
    public void A_fast_body_moving_away_from_the_trigger_does_not_cross_it()
    {
        using var world = new TestWorld();
        Wall(world);
        var tile = Tile(world, "Tile", -400, 0);
        var box = tile.Owner.RequireComponent<BoxCollider2D>();
        tile.OnUpdate = p =>
        {
            p.Owner.LocalY += 5000;
            // The travel is long enough to span the wall but points up from -400, so the path it
            // covers does not meet the wall below.
            box.Travel.Y += 5000;
        };
        world.Step(5);
        Assert.Empty(Exits(world));
    }

    [Fact]
    public void ForgottenContactIsNotReportedEvenWhenItsExitIsDueInTheSameStep()
    {
        using var world = new TestWorld();
        var wall = Wall(world);
        var first = Tile(world, "First", -600, 0);
        var second = Tile(world, "Second", -600, 0);
        var resting = Tile(world, "Resting", -600, 0);
        // All three tiles must be seen inside the wall first, or there would be no contacts to
        // forget.
        world.Step();
        var forgot = new List<bool>();
        // Both leave in one step; whichever is told first puts the other somewhere new.
        first.OnExit = (_, _) => forgot.Add(world.Host.Physics.ForgetContacts(second.Owner.RequireComponent<BoxCollider2D>(), "Wall"));
        second.OnExit = (_, _) => forgot.Add(world.Host.Physics.ForgetContacts(first.Owner.RequireComponent<BoxCollider2D>(), "Wall"));
        first.Owner.LocalY = 0;
        second.Owner.LocalY = 0;
        world.Step();

        // Only one callback runs. It forgets the other tile's contact, so the other is not told
        // although it left in the same step, and the list holds a single true.
        Assert.Equal([true], forgot);
        Assert.Single(Exits(world), e => e.EndsWith("from Wall"));
        // A tag that does not match forgets nothing; the resting tile still reports its exit.
        Assert.False(world.Host.Physics.ForgetContacts(resting.Owner.RequireComponent<BoxCollider2D>(), "Other"));
        Assert.True(world.Host.Physics.ForgetContacts(resting.Owner.RequireComponent<BoxCollider2D>(), wall.Tag));
        resting.Owner.LocalY = 0;
        world.Step();
        // The trace is not cleared, so the one exit is still the earlier one. The contact of
        // Resting was forgotten under the matching tag just before, and its move out adds nothing.
        Assert.Single(Exits(world), e => e.EndsWith("from Wall"));
    }

    [Fact]
    public void SwitchingOffOrDestroyingAnOverlappingColliderIsNotAnExit()
    {
        using var world = new TestWorld();
        Wall(world);
        var hidden = Tile(world, "Hidden", -600, 0);
        var destroyed = Tile(world, "Destroyed", -600, 0);
        var disabled = Tile(world, "Disabled", -600, 0);
        world.Step();

        // An inactive owner, a destroyed owner and a disabled component each end an overlap
        // without an exit.
        hidden.Owner.SetActive(false);
        destroyed.Owner.Destroy();
        disabled.Owner.RequireComponent<BoxCollider2D>().Enabled = false;
        world.Step(3);
        // Back on well outside the wall: it was never inside since it went off.
        hidden.Owner.LocalY = 0;
        hidden.Owner.SetActive(true);
        world.Step(3);

        Assert.Empty(Exits(world));
    }

    [Fact]
    public void ColliderSwitchedBackOnInsideTheWallExitsWhenItLeaves()
    {
        using var world = new TestWorld();
        Wall(world);
        var tile = Tile(world, "Tile", -600, 0);
        world.Step();
        tile.Owner.SetActive(false);
        world.Step();
        tile.Owner.SetActive(true);
        // The contact from before the switch-off ended unreported. This step makes a new one, and
        // that is the contact the tile leaves below.
        world.Step();

        tile.Owner.LocalY = 0;
        world.Step();

        Assert.Equal(["exit Tile from Wall", "exit wall from Tile"], Exits(world));
    }

    [Fact]
    public void EveryCopyOfAPooledTileIsReportedOnItsOwn()
    {
        using var world = new TestWorld();
        Wall(world);
        var template = Tile(world, "Template", 0, 0).Owner;
        template.SetActive(false);
        var copies = Enumerable.Range(0, 3).Select(i =>
        {
            var copy = template.Clone(null, "Copy" + i);
            // The copies stand at -600, -620 and -640, all inside the wall. Each is placed and
            // labelled before it is switched on, so the first step already sees it there.
            copy.LocalY = -600 - i * 20;
            var probe = copy.RequireComponent<Probe>();
            probe.Label = copy.Name;
            copy.SetActive(true);
            return probe;
        }).ToList();
        world.Step();

        foreach (var c in copies) c.OnUpdate = p => p.Owner.LocalY = 0;
        world.Step();

        // In "exit Copy1 from Wall" the second word is the name. The comparison also fixes the
        // order: exits in one step come in the order the copies were made.
        Assert.Equal(
            ["Copy0", "Copy1", "Copy2"],
            Exits(world).Where(e => e.EndsWith("from Wall")).Select(e => e.Split(' ')[1]));
    }

    // A long-tile collider as the tiles use it: size (180, 300), offset (0, 50), so the hit
    // area runs from 100 below the object to 200 above it; the parent scales by 2.
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, -99, true)]
    [InlineData(0, -101, false)]
    [InlineData(0, 199, true)]
    [InlineData(0, 201, false)]
    [InlineData(89, 0, true)]
    [InlineData(-91, 0, false)]
    public void PointQueryUsesSizeAndOffset(float x, float y, bool hit)
    {
        using var world = new TestWorld();
        var tile = world.Root("Tile");
        tile.LocalPosition = new Vector3(100, 50, 0);
        var box = tile.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(180, 300);
        box.Offset = new Vector2(0, 50);

        // The offset moves the middle to 50, so the box runs from 50 - 150 = -100 to 50 + 150 =
        // 200, and 90 to either side. Hence -99 hits and -101 misses, 89 hits and -91 misses.
        Assert.Equal(hit, world.Host.Physics.OverlapPoint(new Vector2(100 + x, 50 + y)) == box);

        var field = world.Root("Field");
        field.LocalScale = new Vector3(2, 2, 1);
        tile.SetParent(field);
        // The tile keeps its local position under the new parent, so its place, size and offset
        // all double in the world. Doubling the query point must therefore give the same answer.
        Assert.Equal(hit, world.Host.Physics.OverlapPoint(new Vector2(2 * (100 + x), 2 * (50 + y))) == box);
    }

    [Fact]
    public void PointQuerySkipsTriggersAndInactiveCollidersAndReturnsTheFirstInTreeOrder()
    {
        using var world = new TestWorld();
        var trigger = world.Root("Trigger").AddComponent<BoxCollider2D>();
        trigger.IsTrigger = true;
        var hidden = world.Root("Hidden").AddComponent<BoxCollider2D>();
        hidden.Owner.SetActive(false);
        var disabled = world.Root("Disabled").AddComponent<BoxCollider2D>();
        disabled.Enabled = false;
        var first = world.Root("First").AddComponent<BoxCollider2D>();

        var second = world.Root("Second").AddComponent<BoxCollider2D>();

        // All five boxes cover the origin, so the result depends only on which are skipped and on
        // the order in which the roots were made.
        Assert.Same(first, world.Host.Physics.OverlapPoint(Vector2.Zero));
        // The default box is 100 high, so 51 is just past its top edge.
        Assert.Null(world.Host.Physics.OverlapPoint(new Vector2(0, 51)));
        // The list starts with an old entry to show that OverlapPointAll empties it before filling
        // it, and also when nothing is hit.
        var all = new List<BoxCollider2D> { trigger };
        world.Host.Physics.OverlapPointAll(Vector2.Zero, all);
        Assert.Equal([first, second], all);
        world.Host.Physics.OverlapPointAll(new Vector2(0, 51), all);
        Assert.Empty(all);
    }
}
