/*
 * Checks how FrameSplitter turns a byte stream into JSON frames: each is base64 text closed by a
 * backtick, and receives may cut it anywhere. Split pushes each string as one receive and collects
 * the decoded frames, while the splitter keeps an unfinished tail for the next push. The tests
 * follow that tail through Held and FreeSpace, and the buffer's limits through Capacity and
 * Dropped. The last test covers the opposite direction, from text to an outgoing frame.
 */
using System.Text;
using Ludo.Client.Net;

namespace Ludo.Client.Tests.Net;

public sealed class FrameSplitterTests
{
    /// <summary>
    /// The caller passes the splitter in, so repeated calls continue the same stream and its
    /// counters can be read afterwards.
    /// </summary>
    static List<string> Split(FrameSplitter splitter, params string[] receives)
    {
        var frames = new List<string>();
        foreach (var r in receives)
            splitter.Push(Encoding.ASCII.GetBytes(r), json => frames.Add(Encoding.UTF8.GetString(json)));
        return frames;
    }

    public static TheoryData<string[], string[]> Reads => new()
    {
        // Two frames in one receive.
        { ["eyJSSCI6ImhiIn0=`eyJSSCI6ImphIn0=`"], ["{\"RH\":\"hb\"}", "{\"RH\":\"ja\"}"] },
        // One frame over two receives.
        { ["eyJSSCI6Im", "hiIn0=`"], ["{\"RH\":\"hb\"}"] },
        // A receive that ends in the middle of the second frame.
        { ["eyJSSCI6ImhiIn0=`eyJSSCI6", "ImphIn0=`"], ["{\"RH\":\"hb\"}", "{\"RH\":\"ja\"}"] },
        // The delimiter alone in the second receive.
        { ["eyJSSCI6ImhiIn0=", "`"], ["{\"RH\":\"hb\"}"] },
        // Nothing complete yet.
        { ["eyJSSCI6ImhiIn0="], [] },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Frames_come_out_whole_and_in_order_however_the_reads_fall(string[] receives, string[] expected)
    {
        var splitter = new FrameSplitter();
        Assert.Equal(expected, Split(splitter, receives));
        // Bytes stay held exactly when the last receive stops short of a delimiter; in the last
        // case those are the 16 characters of the whole body.
        bool endsOnDelimiter = receives[^1].EndsWith('`');
        Assert.Equal(endsOnDelimiter, splitter.Held == 0);
    }

    [Fact]
    public void Byte_by_byte_reads_give_the_same_frames()
    {
        var splitter = new FrameSplitter();
        var text = "eyJSSCI6ImhiIn0=`eyJSSCI6ImphIn0=`";
        Assert.Equal(["{\"RH\":\"hb\"}", "{\"RH\":\"ja\"}"], Split(splitter, text.Select(c => c.ToString()).ToArray()));
        Assert.Equal(0, splitter.Held);
    }

    /// <summary>
    /// Traced through the pushes: a complete frame leaves nothing held, then 8 characters are held,
    /// then the next push completes that frame and leaves the 4 of eyJS.
    /// </summary>
    [Fact]
    public void The_first_receive_gets_the_whole_buffer_and_each_next_one_65534_less_what_is_held()
    {
        var splitter = new FrameSplitter();
        Assert.Equal(65_535, splitter.FreeSpace.Length);
        Split(splitter, "eyJSSCI6ImhiIn0=`");
        Assert.Equal(65_534, splitter.FreeSpace.Length);
        Split(splitter, "eyJSSCI6");
        Assert.Equal(65_534 - 8, splitter.FreeSpace.Length);
        Split(splitter, "ImhiIn0=`eyJS");
        Assert.Equal(65_534 - 4, splitter.FreeSpace.Length);
    }

    [Fact]
    public void A_frame_longer_than_the_buffer_grows_it()
    {
        var splitter = new FrameSplitter(initialBufferBytes: 8, maxFrameBytes: 1024);
        // The JSON is 236 bytes, so its base64 is 316 characters: far over the initial 8 and
        // within the cap of 1024.
        string json = "{\"RH\":\"us\",\"PU\":\"UG\",\"PY\":{\"NM\":\"" + new string('a', 200) + "\"}}";
        var frames = Split(splitter, Convert.ToBase64String(Encoding.UTF8.GetBytes(json)) + "`");
        Assert.Equal([json], frames);
        Assert.True(splitter.Capacity > 8);
        Assert.Equal(0, splitter.Dropped);
    }

    [Fact]
    public void A_frame_longer_than_the_cap_is_skipped_and_counted_and_the_next_one_arrives()
    {
        // The 300 characters exceed the cap of 64, where the buffer also stops growing. The
        // oversized frame counts once, and skipping ends at its delimiter, so the next one is read
        // normally.
        var splitter = new FrameSplitter(initialBufferBytes: 8, maxFrameBytes: 64);
        var frames = Split(splitter, new string('Q', 300) + "`", "eyJSSCI6ImhiIn0=`");
        Assert.Equal(["{\"RH\":\"hb\"}"], frames);
        Assert.Equal(1, splitter.Dropped);
        Assert.Equal(64, splitter.Capacity);
    }

    /// <summary>
    /// The cases are characters outside the base64 alphabet, a length that is not a multiple of
    /// four, and an empty body. The good frame behind each one, in the same receive, must still
    /// come out.
    /// </summary>
    [Theory]
    [InlineData("%%%`")]
    [InlineData("abc`")]
    [InlineData("`")]
    public void A_body_that_is_not_base64_is_dropped_and_counted(string bad)
    {
        var splitter = new FrameSplitter();
        var frames = Split(splitter, bad + "eyJSSCI6ImphIn0=`");
        Assert.Equal(["{\"RH\":\"ja\"}"], frames);
        Assert.Equal(1, splitter.Dropped);
    }

    /// <summary>
    /// The last case shows the encoding: é is the two bytes C3 A9 in UTF-8, which give w6k=.
    /// </summary>
    [Theory]
    [InlineData("x", "eA==`")]
    [InlineData("{\"RH\":\"hb\"}", "eyJSSCI6ImhiIn0=`")]
    [InlineData("é", "w6k=`")]
    public void An_outgoing_frame_is_the_base64_of_the_utf8_text_and_the_delimiter(string text, string frame) =>
        Assert.Equal(frame, Encoding.ASCII.GetString(FrameSplitter.Frame(text)));
}
