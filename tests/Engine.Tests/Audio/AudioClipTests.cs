/*
 * Checks that WAV bytes built in memory turn into the right clip, that damaged or unsupported
 * files fail with a message naming the cause, and that clips made from raw samples have their
 * shape checked. Wav assembles a file from sample bytes made by Pcm16 or Float32, Write puts it in
 * a temporary folder, and Samples reads the decoded clip back for comparison. The Formats and
 * Damaged tables feed the two theories. The resource test goes through Resources.Load instead, and
 * so has to swap the shared asset root and log event and put them back.
 */
using System.Buffers.Binary;
using System.Text;
using Hivefront.Engine.Assets;
using Hivefront.Engine.Audio;
using Hivefront.Engine.Core;
using Hivefront.Engine.Hosting;
using Hivefront.Tests.Shared;

namespace Hivefront.Engine.Tests.Audio;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because
/// Resources.AssetRoot and Debug.MessageLogged are shared by the whole process.
/// </summary>
[Collection(ProcessCollection.Name)]
public sealed class AudioClipTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random part of the name gives every
    /// case its own folder and equal file names cannot collide.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "hivefront-wav-" + Guid.NewGuid().ToString("N"));

    public AudioClipTests()
    {
        new HeadlessHost();
        Directory.CreateDirectory(_dir);
    }

    /// <summary>
    /// The delete is recursive because the folder holds the written files and, after the resource
    /// test, a Sounds subfolder.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A WAV file: RIFF header, optional extra chunk, format chunk, data chunk.</summary>
    static byte[] Wav(ushort format, int channels, int rate, int bits, byte[] data,
        int? declaredDataSize = null, bool oddChunkFirst = false, bool extensible = false)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // Holds the place of the RIFF size, which is known only once everything is written and is
        // filled in at the end.
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));
        if (oddChunkFirst)
        {
            w.Write(Encoding.ASCII.GetBytes("LIST"));
            // The declared size is 3 although four bytes follow: RIFF chunks start on even offsets
            // and the pad byte is not counted. A reader that skips just 3 bytes would miss the
            // format chunk.
            w.Write(3);
            w.Write(new byte[] { 1, 2, 3, 0 }); // three bytes and the pad byte
        }
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        // The extensible form adds 24 bytes to the basic 16: a 2-byte extension size and the 22
        // bytes it announces. Its outer tag is 0xFFFE and the real format tag moves into the start
        // of the sub-format GUID.
        w.Write(extensible ? 40 : 16);
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        // Bytes in one frame across all channels, so 16-bit stereo gives 2 * 16 / 8 = 4.
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (extensible)
        {
            w.Write((ushort)22);
            w.Write((ushort)bits);
            // Speaker mask with one bit per channel: 3 sets two bits for stereo, 4 sets a single
            // one.
            w.Write(channels == 2 ? 3 : 4);
            w.Write(format);
            w.Write(new byte[14]); // rest of the sub-format GUID
        }
        w.Write(Encoding.ASCII.GetBytes("data"));
        // A declared size other than the real one makes a header that promises more data than the
        // file holds.
        w.Write(declaredDataSize ?? data.Length);
        w.Write(data);
        byte[] bytes = ms.ToArray();
        // The RIFF size leaves out its own field and the tag before it. Four 16-bit mono samples
        // make a 52-byte file, so 44 is written.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    static byte[] Pcm16(params short[] s)
    {
        var b = new byte[s.Length * 2];
        for (int i = 0; i < s.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), s[i]);
        return b;
    }

    static byte[] Float32(params float[] s)
    {
        var b = new byte[s.Length * 4];
        for (int i = 0; i < s.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(i * 4), s[i]);
        return b;
    }

    string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Samples counts frames per channel while GetData fills interleaved values, so the buffer
    /// needs Samples * Channels entries.
    /// </summary>
    static float[] Samples(AudioClip c)
    {
        var all = new float[c.Samples * c.Channels];
        Assert.True(c.GetData(all, 0));
        return all;
    }

    /// <summary>
    /// Expected values are the stored integers divided by half their range: 16384 / 32768 = 0.5 for
    /// 16 bits and 0x400000 / 8388608 = 0.5 for 24 bits. Eight-bit data is unsigned around 128, so
    /// 192 gives (192 - 128) / 128 = 0.5. A NaN float must read as 0, and three 16-bit values in
    /// stereo make one whole frame, with the third value dropped.
    /// </summary>
    public static TheoryData<string, byte[], int, int, float[]> Formats => new()
    {
        { "pcm16 mono", Wav(1, 1, 22050, 16, Pcm16(0, 16384, -32768, 32767)), 1, 22050, new[] { 0f, 0.5f, -1f, 32767 / 32768f } },
        { "pcm8 stereo", Wav(1, 2, 8000, 8, new byte[] { 128, 255, 0, 192 }), 2, 8000, new[] { 0f, 127 / 128f, -1f, 0.5f } },
        { "pcm24 mono", Wav(1, 1, 48000, 24, new byte[] { 0, 0, 0x40, 0, 0, 0x80, 0xFF, 0xFF, 0xFF }), 1, 48000, new[] { 0.5f, -1f, -1 / 8388608f } },
        { "float stereo", Wav(3, 2, 44100, 32, Float32(0.25f, -0.75f, 1f, float.NaN)), 2, 44100, new[] { 0.25f, -0.75f, 1f, 0f } },
        { "extensible float with odd chunk", Wav(3, 1, 44100, 32, Float32(0.5f, -0.5f), oddChunkFirst: true, extensible: true), 1, 44100, new[] { 0.5f, -0.5f } },
        { "partial last frame dropped", Wav(1, 2, 1000, 16, Pcm16(100, 200, 300)), 2, 1000, new[] { 100 / 32768f, 200 / 32768f } },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void ReadsPcmAndFloatWavFiles(string name, byte[] file, int channels, int rate, float[] expected)
    {
        AudioClip clip = AudioClip.LoadWav(Write(name + ".wav", file));
        Assert.Equal(name, clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.Frequency);
        // The expected array is interleaved, so four values in stereo are two samples per channel.
        Assert.Equal(expected.Length / channels, clip.Samples);
        Assert.Equal((float)clip.Samples / rate, clip.Length, 1e-7f);
        Assert.Equal(expected, Samples(clip));
    }

    /// <summary>
    /// The cuts follow the header layout: 12 bytes of RIFF header, 8 of chunk header and 16 of
    /// format make 36. Cutting at 30 ends inside the format chunk, which counts as truncated, while
    /// cutting at 36 leaves a whole format chunk with nothing after it.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "empty", Array.Empty<byte>(), "no RIFF/WAVE header" },
        { "not riff", Encoding.ASCII.GetBytes("OggS and then some bytes"), "no RIFF/WAVE header" },
        { "truncated data", Wav(1, 1, 22050, 16, Pcm16(1, 2, 3, 4), declaredDataSize: 4000), "truncated" },
        { "cut in header", Wav(1, 1, 22050, 16, Pcm16(1))[..30], "truncated" },
        { "adpcm", Wav(2, 1, 22050, 4, new byte[8]), "unsupported encoding (format tag 2)" },
        { "six channels", Wav(1, 6, 22050, 16, new byte[24]), "6 channels" },
        { "12 bit", Wav(1, 1, 22050, 12, new byte[8]), "12 bits" },
        { "no data", Wav(1, 1, 22050, 16, Array.Empty<byte>())[..36], "no data chunk" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedOrUnsupportedFilesGiveAClearError(string name, byte[] file, string why)
    {
        string path = Write(name + ".wav", file);
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.LoadWav(path));
        // The message must carry the path as well as the cause, so that a failure among many
        // assets can be traced to its file.
        Assert.Contains(path, e.Message);
        Assert.Contains(why, e.Message);
    }

    [Fact]
    public void ResourcesLoadWavFilesAndReportABadOneAsMissing()
    {
        string previousRoot = Resources.AssetRoot;
        var errors = new List<string>();
        void OnLog(LogType t, string m) { if (t == LogType.Error) errors.Add(m); }
        Debug.MessageLogged += OnLog;
        try
        {
            Resources.AssetRoot = _dir;
            Directory.CreateDirectory(Path.Combine(_dir, "Sounds"));
            Write("Sounds/good.wav", Wav(1, 1, 22050, 16, Pcm16(1, 2)));
            // Declares 99 data bytes but holds 4, so loading it fails as truncated.
            Write("Sounds/bad.wav", Wav(1, 1, 22050, 16, Pcm16(1, 2), declaredDataSize: 99));

            AudioClip? good = Resources.Load<AudioClip>("Sounds/good");
            Assert.NotNull(good);
            Assert.Equal(("good", 2), (good.Name, good.Samples));
            // The path with its extension must give the very same object, so both spellings share
            // one loaded clip.
            Assert.Same(good, Resources.Load<AudioClip>("Sounds/good.wav"));

            // Through Resources a bad file does not throw: the caller gets null, and exactly one
            // logged error carries the path and the reason.
            Assert.Null(Resources.Load<AudioClip>("Sounds/bad"));
            Assert.Contains("Sounds/bad", Assert.Single(errors));
            Assert.Contains("truncated", errors[0]);
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
            Resources.AssetRoot = previousRoot;
        }
    }

    [Fact]
    public void ClipsFromSamplesCheckTheirShape()
    {
        var tone = new float[2 * 4410];
        // Index 1 is the second channel of the first frame, which is where the 0.5 must turn up
        // below.
        tone[1] = 0.5f;
        AudioClip clip = AudioClip.Create("tone", tone, 2, 44100);
        tone[1] = 0f; // the clip keeps its own copy
        Assert.Equal((4410, 0.1f), (clip.Samples, clip.Length));
        var head = new float[4];
        Assert.True(clip.GetData(head, 0));
        Assert.Equal(new[] { 0f, 0.5f, 0f, 0f }, head);
        // The offset counts frames, and 4411 lies beyond the clip's 4410, so the read reports
        // failure.
        Assert.False(clip.GetData(head, 4411));

        // Three values cannot be split into stereo frames. The next two lines cover a channel
        // count and a frequency outside the accepted range.
        Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", new float[3], 2, 44100));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("c", new float[3], 3, 44100));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("f", new float[2], 1, 0));
    }
}
