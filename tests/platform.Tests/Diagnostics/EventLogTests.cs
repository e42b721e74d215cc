using System.Text;
using System.Text.Json;

namespace Tilefall.Platform.Tests;

public sealed class EventLogTests
{
    private const string Awkward = "say \"hi\"\\ back\nnext\tline \u0001 café ✓ 😀 </script>";

    [Fact]
    public void EachEventIsOneJsonLineStartingWithTimeAndName()
    {
        using var world = new TestWorld();
        var sink = new MemoryStream();
        world.Host.Events.WriteTo(sink);
        world.Step(30);

        world.Host.Events.Event("judge")
            .Field("text", Awkward)
            .Field("lane", 2)
            .Field("height", 0.123456f)
            .Field("t2", 1.0 / 3)
            .Field("perfect", true)
            .Field("none", (string?)null)
            .End();

        var written = Encoding.UTF8.GetString(sink.ToArray());
        Assert.EndsWith("\n", written);
        var line = Assert.Single(written.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("{\"t\":0.5,\"ev\":\"judge\",", line);
        Assert.Equal(line, world.Host.Events.Lines[^1]);

        using var doc = JsonDocument.Parse(line);
        var e = doc.RootElement;
        Assert.Equal(Awkward, e.GetProperty("text").GetString());
        Assert.Equal(2, e.GetProperty("lane").GetInt32());
        Assert.Equal(0.1235, e.GetProperty("height").GetDouble());
        Assert.Equal(0.3333, e.GetProperty("t2").GetDouble());
        Assert.True(e.GetProperty("perfect").GetBoolean());
        Assert.Equal(JsonValueKind.Null, e.GetProperty("none").ValueKind);
    }

    [Fact]
    public void NumbersThatJsonCannotHoldDoNotBreakTheLine()
    {
        using var world = new TestWorld();

        world.Host.Events.Event("speed")
            .Field("nan", float.NaN)
            .Field("inf", double.PositiveInfinity)
            .Field("ninf", float.NegativeInfinity)
            .Field("ok", 1)
            .End();

        using var doc = JsonDocument.Parse(world.Host.Events.Lines[^1]);
        Assert.Equal(1, doc.RootElement.GetProperty("ok").GetInt32());
        Assert.Equal("NaN", doc.RootElement.GetProperty("nan").GetString());
        Assert.Equal("Infinity", doc.RootElement.GetProperty("inf").GetString());
        Assert.Equal("-Infinity", doc.RootElement.GetProperty("ninf").GetString());
    }

    [Fact]
    public void EventWrittenWhileAnotherIsBeingWrittenKeepsBothWhole()
    {
        using var world = new TestWorld();
        var events = world.Host.Events;
        int GoldAfterLogging()
        {
            world.Host.Debug.Log("gold read");
            return 100;
        }

        var before = events.Lines.Count;

        events.Event("store").Field("key", "KEY_MONEY_GOLD").Field("value", GoldAfterLogging()).End();

        // The inner event ends first, so its line comes first.
        Assert.Equal(["log", "store"], events.Lines.Skip(before).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("ev").GetString()));
        var log = Assert.Single(events.Of("log"));
        Assert.Equal("gold read", log.GetProperty("msg").GetString());
        var store = Assert.Single(events.Of("store"));
        Assert.Equal("KEY_MONEY_GOLD", store.GetProperty("key").GetString());
        Assert.Equal(100, store.GetProperty("value").GetInt32());
    }

    [Fact]
    public void EventsNeverEndedAreDroppedWithoutHarmingLaterOnes()
    {
        using var world = new TestWorld();
        var events = world.Host.Events;
        var before = events.Lines.Count;

        for (var i = 0; i < 20; i++)
        {
            events.Event("lost").Field("i", i);
            events.Event("kept").Field("i", i).End();
        }

        Assert.Equal(Enumerable.Range(0, 20), events.Of("kept").Select(e => e.GetProperty("i").GetInt32()));
        Assert.Equal(20, events.Lines.Count - before);
    }

    [Fact]
    public void TextThatIsNotValidUnicodeDoesNotBreakTheLine()
    {
        using var world = new TestWorld();

        world.Host.Events.Event("level").Field("name", "half \ud800 pair").Field("id", 3).End();

        using var doc = JsonDocument.Parse(world.Host.Events.Lines[^1]);
        Assert.Equal(3, doc.RootElement.GetProperty("id").GetInt32());
        Assert.StartsWith("half ", doc.RootElement.GetProperty("name").GetString());
    }

    [Fact]
    public void WithNobodyListeningEventsAreIgnored()
    {
        var log = new EventLog(() => 1.0);

        log.Event("store").Field("key", "KEY_MONEY_GOLD").Field("value", 100).Field("x", 1f).Field("ok", true).End();
        new DebugLog(log).Log("rate 2");

        Assert.False(log.Enabled);
        Assert.Empty(log.Lines);
        log.Dispose();
    }

    [Fact]
    public void DebugLogLinesAreAlsoEvents()
    {
        using var world = new TestWorld();
        world.Step(6);

        world.Host.Debug.Log("AB");
        world.Host.Debug.Log("12==");

        Assert.Equal(["AB", "12=="], world.Host.Debug.Lines);
        Assert.Equal(["AB", "12=="], world.Host.Events.Of("log").Select(e => e.GetProperty("msg").GetString()));
        Assert.All(world.Host.Events.Of("log"), e => Assert.Equal(0.1, e.GetProperty("t").GetDouble()));
    }
}
