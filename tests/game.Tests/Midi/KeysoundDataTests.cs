/*
 * Takes keysound data from a MIDI song and its extracted melody, through JSON and back, and checks
 * that unusable JSON is refused. Parse reports failure by returning null and filling in its error
 * text, so the tests look at both results.
 */
namespace Tilefall.Game.Tests;

public class KeysoundDataTests
{
    [Fact]
    public void The_keys_of_a_melody_read_back_as_written_with_the_channel_s_instrument_and_volume()
    {
        var f = new MidiFixture(tracks: 2).Program(1, 3, 40);
        f.Run(1, 3, 0, 12, 1, 72, 74);
        f.Note(1, 3, 67, 0, 1);
        var song = f.Song();
        var melody = MelodyExtractor.Extract(song, 0.3);
        var data = KeysoundData.Of(song, melody);
        var back = KeysoundData.Parse(data.ToJson(), out var error);
        Assert.Null(error);
        Assert.NotNull(back);
        // The fixture numbers channels from 1 and the data from 0, so channel 3 reads back as 2.
        Assert.Equal(2, back.Channel);
        Assert.Equal(40, back.Program);
        Assert.Equal(100, back.Volume);
        // One entry more than the melody, because the start tile comes first with no keys; melody
        // note i is therefore at i + 1.
        Assert.Equal(melody.Notes.Count + 1, back.Notes.Count);
        Assert.Empty(back.Notes[0].Keys); // the start tile
        Assert.Equal([72, 67], back.Notes[1].Keys);
        Assert.Equal(0.45, back.Notes[2].Seconds, 3);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"channel\":0,\"program\":0,\"volume\":100}")]
    [InlineData("{\"channel\":16,\"program\":0,\"volume\":100,\"notes\":[]}")]
    [InlineData("{\"channel\":0,\"program\":0,\"volume\":100,\"notes\":[{\"keys\":[128],\"velocity\":100,\"seconds\":1}]}")]
    [InlineData("{\"channel\":0,\"program\":0,\"volume\":100,\"notes\":[{\"keys\":[60,62,64],\"velocity\":100,\"seconds\":1}]}")]
    [InlineData("{\"channel\":0,\"program\":0,\"volume\":100,\"notes\":[{\"keys\":[60],\"velocity\":\"loud\",\"seconds\":1}]}")]
    public void A_broken_keys_file_is_refused_with_its_reason(string text)
    {
        // Among the cases, channel 16 and key 128 are each one past the MIDI range, and three keys
        // are more than a tile takes.
        Assert.Null(KeysoundData.Parse(text, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
