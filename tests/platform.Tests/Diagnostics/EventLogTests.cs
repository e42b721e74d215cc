/*
 * Checks that EventLog turns each event into one line of valid JSON, written to a stream, kept in
 * memory or both. Event starts a line, Field adds to it and End finishes it. Most tests use the
 * log of a TestWorld's host, whose clock gives the time, and parse the lines back to compare
 * values. The rest of the cases are sinks that fail, events nested or never ended, values JSON
 * cannot hold, and DebugLog, whose lines are events too.
 */
using System.Text;
using System.Text.Json;

namespace Tilefall.Platform.Tests;

public sealed class EventLogTests
{
    /// <summary>
    /// Holds what is hard to put in a JSON line: quotes, a backslash, a line break, a tab, a
    /// control character, and letters and an emoji beyond ASCII.
    /// </summary>
    private const string Awkward = "say \"hi\"\\ back\nnext\tline \u0001 café ✓ 😀 </script>";

    [Fact]
    public void EachEventIsOneJsonLineStartingWithTimeAndName()
    {
        using var world = new TestWorld();
        var sink = new MemoryStream();
        world.Host.Events.WriteTo(sink);
        // 30 frames make the 0.5 that the line must start with.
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
        // The line break inside the text has to be escaped, or this split would find two lines.
        var line = Assert.Single(written.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("{\"t\":0.5,\"ev\":\"judge\",", line);
        Assert.Equal(line, world.Host.Events.Lines[^1]);

        using var doc = JsonDocument.Parse(line);
        var e = doc.RootElement;
        Assert.Equal(Awkward, e.GetProperty("text").GetString());
        Assert.Equal(2, e.GetProperty("lane").GetInt32());
        // Fractions are rounded to four places: 0.123456 becomes 0.1235 and 1/3 becomes 0.3333.
        Assert.Equal(0.1235, e.GetProperty("height").GetDouble());
        Assert.Equal(0.3333, e.GetProperty("t2").GetDouble());
        Assert.True(e.GetProperty("perfect").GetBoolean());
        Assert.Equal(JsonValueKind.Null, e.GetProperty("none").ValueKind);
    }

    /// <summary>A disk that fills up: writes succeed until <see cref="Room"/> bytes are taken.</summary>
    private sealed class FillingStream(int room) : MemoryStream
    {
        public int Room = room;
        public int FailedWrites;

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Refuses the whole write before taking any byte, so a failure leaves what was stored
            // as it was.
            if (Length + count > Room)
            {
                FailedWrites++;
                throw new IOException("No space left on device");
            }
            base.Write(buffer, offset, count);
        }

        /// <summary>
        /// Sends this overload through the one above, so that both keep to Room and count failures.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);
    }

    [Fact]
    public void A_sink_that_fails_is_reported_once_and_the_game_goes_on_without_it()
    {
        using var world = new TestWorld();
        var sink = new FillingStream(200);
        var reports = new List<string>();
        var log = new EventLog(() => world.Host.Time);
        log.WriteTo(sink, reports.Add);

        // Fifty lines need far more than 200 bytes, so the sink fails part of the way through and
        // the later events meet a log that has lost it.
        for (var i = 0; i < 50; i++) log.Event("tick").Field("i", i).End();
        log.Dispose();

        Assert.Equal(["No space left on device"], reports);
        // A single failed write shows that the log gave the sink up after the first error.
        Assert.Equal(1, sink.FailedWrites);
        // The sink was the only listener, so losing it turns the log off.
        Assert.False(log.Enabled);
        // Every line written before the disk filled is whole.
        var written = Encoding.UTF8.GetString(sink.ToArray());
        Assert.All(written.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => JsonDocument.Parse(l).Dispose());
    }

    [Fact]
    public void A_failed_sink_stops_only_the_file_lines_kept_in_memory_go_on()
    {
        var reports = new List<string>();
        var log = new EventLog(() => 0);
        log.CaptureInMemory();
        // With no room at all, the very first line fails to be written.
        log.WriteTo(new FillingStream(0), reports.Add);

        log.Event("a").End();
        log.Event("b").End();

        Assert.Single(reports);
        // Memory capture is still listening, so the log stays on and keeps both lines, including
        // the one whose write failed.
        Assert.True(log.Enabled);
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void NumbersThatJsonCannotHoldDoNotBreakTheLine()
    {
        using var world = new TestWorld();

        // JSON has no number for NaN or the infinities, so they are written as strings. The field
        // after them shows that the line goes on correctly.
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
        // Stands for a value whose reading itself writes to the log.
        int GoldAfterLogging()
        {
            world.Host.Debug.Log("gold read");
            return 100;
        }

        var before = events.Lines.Count;

        // The argument is worked out after Field("key") has run and before End, so the "log" event
        // starts and ends while "store" is half built.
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

        // Each round leaves one event unfinished just before a complete one. All 20 complete ones
        // must arrive in order, and the unfinished ones must add no lines.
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
        // Neither WriteTo nor CaptureInMemory is called, so the whole chain of calls must run
        // without error and leave nothing behind.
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
        // Six frames make 0.1 s, the time both events must carry.
        world.Step(6);

        world.Host.Debug.Log("AB");
        world.Host.Debug.Log("12==");

        // The debug log keeps its own list of lines as well, in the same order as the events.
        Assert.Equal(["AB", "12=="], world.Host.Debug.Lines);
        Assert.Equal(["AB", "12=="], world.Host.Events.Of("log").Select(e => e.GetProperty("msg").GetString()));
        Assert.All(world.Host.Events.Of("log"), e => Assert.Equal(0.1, e.GetProperty("t").GetDouble()));
    }
}
