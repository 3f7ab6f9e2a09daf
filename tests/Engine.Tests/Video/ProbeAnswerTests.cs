using ZelkEngine;

namespace Engine.Tests.Video;

/// <summary>ffprobe's JSON answer read into a movie's description.</summary>
public sealed class ProbeAnswerTests
{
    private const string Audio = """{"codec_type":"audio","duration":"2.100000"}""";

    private static string Answer(string video, string? format = """{"duration":"2.100000"}""", bool audio = true) =>
        $$"""{"streams":[{{(audio ? Audio + "," : "")}}{{video}}]{{(format is null ? "" : ",\"format\":" + format)}}}""";

    public static TheoryData<string, double, int, int, double, bool, double> Answers => new()
    {
        { Answer("""{"codec_type":"video","width":160,"height":90,"avg_frame_rate":"10/1","duration":"2.000000"}"""), 2.1, 160, 90, 10, true, 2.0 },
        // A quarter turn in the display matrix, as newer ffprobe reports it, swaps the sides.
        { Answer("""{"codec_type":"video","width":160,"height":90,"avg_frame_rate":"30000/1001","side_data_list":[{"side_data_type":"Display Matrix","rotation":-90}]}"""), 2.1, 90, 160, 29.97, true, 2.1 },
        // Older files keep it in a tag.
        { Answer("""{"codec_type":"video","width":1920,"height":1080,"avg_frame_rate":"25/1","tags":{"rotate":"270"}}""", audio: false), 2.1, 1080, 1920, 25, false, 2.1 },
        // A half turn keeps them; an unknown average rate falls back to the stream's base rate.
        { Answer("""{"codec_type":"video","width":64,"height":48,"avg_frame_rate":"0/0","r_frame_rate":"12/1","tags":{"rotate":"180"}}"""), 2.1, 64, 48, 12, true, 2.1 },
        // No rate at all is taken as 30; without the container's duration the picture's is used.
        { Answer("""{"codec_type":"video","width":64,"height":48,"duration":"1.500000"}""", format: "{}"), 1.5, 64, 48, 30, true, 1.5 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_gives_the_movies_duration_picture_and_sound(string json, double duration, int width, int height, double fps, bool hasAudio, double picture)
    {
        var info = VideoTools.ReadProbeAnswer(json);
        Assert.Equal(duration, info.Duration, 3);
        Assert.Equal((width, height, hasAudio), (info.Width, info.Height, info.HasAudio));
        Assert.Equal(fps, info.FrameRate, 2);
        Assert.Equal(picture, info.PictureDuration, 3);
    }

    [Theory]
    [InlineData("""{"streams":[{"codec_type":"audio"}],"format":{"duration":"2"}}""", "no video stream")]
    [InlineData("""{"format":{"duration":"2"}}""", "no video stream")]
    [InlineData("""{"streams":[{"codec_type":"video","width":0,"height":90}],"format":{"duration":"2"}}""", "no size")]
    [InlineData("""{"streams":[{"codec_type":"video","width":160,"height":90}],"format":{"duration":"N/A"}}""", "duration is unknown")]
    [InlineData("""{"streams":[{"codec_type":"video","wid""", "not JSON")]
    [InlineData("", "not JSON")]
    public void An_answer_without_a_usable_picture_is_refused_with_the_reason(string json, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => VideoTools.ReadProbeAnswer(json));
        Assert.Contains(reason, e.Message);
    }
}
