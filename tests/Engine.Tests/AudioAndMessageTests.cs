/*
 * Checks how sounds are measured, decoded and refused, how an AudioSource keeps time, and how text
 * messages reach components by object and method name. Sounds come from three places: WAV bytes
 * built by Wav, fixture files, and the game's own Ogg files, which UiClose can edit while keeping
 * the page checksums valid. Refusals are compared by their text, so that each case proves the
 * check it is meant for. Lengths and samples are compared with ffprobe, ffmpeg and Python's wave
 * module, which must be installed. The message tests send from a second thread and step the world
 * to have the messages delivered.
 */
using System.Buffers.Binary;
using Zund.Engine;

namespace Engine.Tests;

public class AudioTests
{
    /// <summary>
    /// Builds a 44-byte header followed by 16-bit samples that stay zero, which is silence. One
    /// second at 8000 Hz mono gives 16000 data bytes and a file of 16044. HostileSounds patches
    /// this header by offset, so the layout must not shift.
    /// </summary>
    internal static byte[] Wav(float seconds, int rate = 8000, short channels = 1)
    {
        // The cast cuts to whole frames before channels and sample size are multiplied in, so the
        // data never ends inside a frame: 0.5 s at 44100 Hz stereo is 22050 frames, or 88200
        // bytes.
        var dataBytes = (int)(seconds * rate) * channels * 2;
        var wav = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out the first 8 bytes of the file: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(16), 16);
        // Format 1 is plain PCM.
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(22), channels);
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(24), rate);
        // Bytes per second, followed at offset 32 by bytes per frame. Both follow from the 16-bit
        // sample size written at offset 34 and must change along with it.
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(wav.AsSpan(34), 16);
        "data"u8.CopyTo(wav.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(wav.AsSpan(40), dataBytes);
        return wav;
    }

    /// <summary>
    /// Returns a source that is already playing, at position 0.
    /// </summary>
    private static (World, AudioSource) NewSource(AudioClip clip, bool loop = false)
    {
        var world = new World { Time = { FixedDeltaTime = 0f } };
        var obj = new SceneObject("Speaker", world);
        // The object is off while the source is set up, because enabling it starts playback, and
        // by then Clip and Loop must be in place.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        obj.SetActive(true); // plays on enabling
        // Runs a frame without letting time pass, so the tests start counting from 0.
        world.Step(0f);
        return (world, source);
    }

    /// <summary>
    /// The stereo case would measure 1 s instead of 0.5 if the channels were left out of the sum.
    /// </summary>
    [Theory]
    [InlineData(1f, 8000, (short)1)]
    [InlineData(0.5f, 44100, (short)2)]
    public void Wav_length_is_measured(float seconds, int rate, short channels) =>
        Assert.Equal(seconds, AudioLength.Measure(new AudioClip("w", Wav(seconds, rate, channels), "wav")), 3);

    [Fact]
    public void Ogg_length_is_measured()
    {
        var data = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "half-second-tone.ogg"));
        Assert.Equal(0.5f, AudioLength.Measure(new AudioClip("tone", data, "ogg")), 2);
    }

    /// <summary>
    /// Overwrites four bytes in the array it is given and returns that same array, so pass one that
    /// nobody else uses.
    /// </summary>
    private static byte[] Patched(byte[] data, int offset, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(offset), value);
        return data;
    }

    private static byte[] OggFixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", name));

    /// <summary>
    /// The last text of each entry only labels a failure. The patch at offset 32 covers two 16-bit
    /// fields: 0x00030001 in little-endian order sets 1 byte per frame and 3 bits per sample.
    /// Offset 24 is the sample rate and 40 the data size, where 1 &lt;&lt; 30 is the 1073741824 in
    /// the message.
    /// </summary>
    public static TheoryData<string, byte[], string, string> HostileSounds() => new()
    {
        // The sound library measured these for ever, as Infinity or as a negative length.
        { "ogg", OggFixture("hostile/ui_open-five-edits.ogg"), "no Ogg page at byte 3381", "five bytes edited in the last page" },
        { "ogg", Patched(OggFixture("half-second-tone.ogg"), 2000, 0x7F7F7F7F), "fails its checksum", "audio bytes edited" },
        { "wav", Patched(Wav(1f), 32, 0x0003_0001), "3 bits per sample", "3 bits per sample" },
        { "wav", Patched(Wav(1f), 24, int.MaxValue), "a rate of 2147483647 Hz", "absurd rate" },
        { "wav", Patched(Wav(1f), 40, 1 << 30), "claims 1073741824 bytes, past the end of the file", "data past the end" },
    };

    [Theory]
    [MemberData(nameof(HostileSounds))]
    public void A_hostile_sound_fails_its_load_saying_why(string format, byte[] data, string reason, string what)
    {
        // Goes through the loaders because a sound is measured as it loads, so the error must come
        // out of Load and not wait until the sound is played. The format doubles as the file
        // extension.
        var e = Assert.Throws<InvalidDataException>(() => AssetLoaders.CreateDefault().Load<AudioClip>("Assets/s/hostile." + format, data));
        Assert.Contains("Sound 'hostile' could not be read", e.Message);
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    /// <summary>The game's closing sound edited, with the page checksums computed again so the edit reaches past them.</summary>
    private static byte[] UiClose(Action<byte[]> edit)
    {
        var data = File.ReadAllBytes(Path.Combine(RepoPaths.Root, "game", "Assets", "GameMain", "AssetBundle", "UI", "UISounds", "ui_close.ogg"));
        edit(data);
        // Walks the file page by page. The edit must leave byte 26 and the segment tables alone,
        // or the walk loses the page borders.
        for (var pos = 0; pos < data.Length;)
        {
            // A page is a 27-byte header, a table with one length byte per segment, and the
            // segments. One segment of 30 bytes makes 27 + 1 + 30 = 58.
            var length = 27 + data[pos + 26];
            for (var i = 0; i < data[pos + 26]; i++) length += data[pos + 27 + i];
            // The page goes in with its old checksum still in place, so this relies on
            // OggPageChecksum counting those four bytes as zero, as the Ogg format requires.
            BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(pos + 22), AudioLength.OggPageChecksum(data.AsSpan(pos, length)));
            pos += length;
        }
        return data;
    }

    /// <summary>
    /// Each Vorbis header opens with a type byte and "vorbis", so its fields start 7 bytes in: byte
    /// 35 is the version. Byte 56 packs both block sizes as powers of two, the short one in the low
    /// half: 0xE6 gives 64 and 16384, and 0x8B gives 2048 and 256. Byte 175 is the first of
    /// codebook 0, after the codebook count at 174.
    /// </summary>
    public static TheoryData<byte[], string, string> MalformedVorbisHeaders() => new()
    {
        // The identification header starts at byte 28, the setup header at byte 167.
        { UiClose(d => d[35] = 1), "names a version other than 0", "version 1" },
        { UiClose(d => d[56] = 0xE6), "block sizes 64 and 16384 are not of the format", "a long block past 8192" },
        { UiClose(d => d[56] = 0x8B), "block sizes 2048 and 256 are not of the format", "short block longer than the long one" },
        { UiClose(d => d[57] = 0), "identification header has no framing bit", "framing bit cleared" },
        { UiClose(d => d[167] = 7), "setup header is not a packet of type 5", "setup packet type" },
        { UiClose(d => d[175] = 0x41), "codebook 0 does not start with its sync pattern", "codebook sync" },
        // Written by the fuzzer from bgm_battle.ogg: the decoder allocated 671 MB on its comment header's lengths.
        { OggFixture("hostile/vorbis-comment-671mb.ogg"), "the Vorbis comment header ends early", "vendor length past the packet" },
        // Also the fuzzer's, from ui_close.ogg: a codebook of 16776200 entries, 67 MB before the decoder refused it.
        { OggFixture("hostile/vorbis-codebook-67mb.ogg"), "codebook 12 lists more code lengths than its 16776200 entries", "ordered code lengths past the entries" },
    };

    [Theory]
    [MemberData(nameof(MalformedVorbisHeaders))]
    public void An_ogg_with_malformed_vorbis_headers_fails_its_load_saying_why(byte[] data, string reason, string what)
    {
        var e = Assert.Throws<InvalidDataException>(() => AssetLoaders.CreateDefault().Load<AudioClip>("Assets/s/hostile.ogg", data));
        Assert.StartsWith("Sound 'hostile' could not be read: ", e.Message);
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void An_ogg_whose_decoder_would_need_more_memory_than_the_cap_is_refused_before_decoding()
    {
        var clip = new AudioClip("music", File.ReadAllBytes(Path.Combine(RepoPaths.Root, "game", "Assets", "GameArt", "AssetBundle", "Musics", "bgm_battle.ogg")), "ogg");
        // Check returns the memory the decoder would need, worked out from the headers. The range
        // below keeps the game's music at a sixteenth of the default cap or less, so the cap
        // leaves ample room for real files.
        var need = VorbisHeaderCheck.Check(clip.Data);
        Assert.InRange(need, 1, VorbisHeaderCheck.DefaultMaxDecoderBytes / 16);

        // One byte under the need is the tightest cap that must refuse, and the message has to
        // state both numbers.
        var e = Assert.Throws<InvalidDataException>(() => AudioDecoder.DecodeHere(clip, maxDecoderBytes: need - 1));
        Assert.Equal($"Sound 'music' could not be read: its Vorbis headers would need {need} bytes of decoder memory, past the cap of {need - 1}", e.Message);
    }

    /// <summary>
    /// The first value is 2^32, the second is negative, and the third lies before what the earlier
    /// packets already reached. UiClose renews the checksums, so the refusal comes from the
    /// position and not from a damaged page.
    /// </summary>
    [Theory]
    [InlineData(4294967296L, "claims sample 4294967296")]
    [InlineData(-2L, "claims sample -2")]
    [InlineData(0L, "an Ogg page ends at sample 0, before the ")]
    public void An_ogg_page_position_its_packets_cannot_reach_is_refused(long granule, string reason)
    {
        // The decoder looped for ever on a position at or past 2^32, and on one cutting more than the page's last packet.
        // The last page starts at byte 3381, its position at byte 6 of the page.
        var data = UiClose(d => BinaryPrimitives.WriteInt64LittleEndian(d.AsSpan(3381 + 6), granule));
        var e = Assert.Throws<InvalidDataException>(() => AudioLength.Measure(new AudioClip("long", data, "ogg")));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void The_games_sounds_decode_to_the_sample_counts_ffprobe_reads()
    {
        // Takes in each Ogg file under the game's assets, so a newly added sound is tested without
        // a change here.
        foreach (var file in Directory.GetFiles(Path.Combine(RepoPaths.Root, "game", "Assets"), "*.ogg", SearchOption.AllDirectories))
        {
            var pcm = AudioDecoder.Decode(new AudioClip(Path.GetFileName(file), File.ReadAllBytes(file), "ogg"));
            // duration_ts counts in the stream's time base, which for Vorbis is one sample, so it
            // can be compared directly with the frame count.
            var probed = System.Text.Encoding.UTF8.GetString(ExternalTool.Run("ffprobe", "-v", "error", "-select_streams", "a:0", "-show_entries",
                "stream=duration_ts,sample_rate,channels", "-of", "default=noprint_wrappers=1", file)).Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(line => line.Split('=')).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
            Assert.True((probed["duration_ts"], probed["sample_rate"], probed["channels"]) == (pcm.Frames, pcm.SampleRate, pcm.Channels),
                $"{file}: {pcm.Frames} frames at {pcm.SampleRate} Hz in {pcm.Channels} channels, ffprobe {string.Join(", ", probed)}");
        }
    }

    [Fact]
    public void The_games_sounds_measure_as_ffprobe_measures_them()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(RepoPaths.Root, "game", "Assets"), "*.ogg", SearchOption.AllDirectories))
        {
            var clip = AssetLoaders.CreateDefault().Load<AudioClip>(file, File.ReadAllBytes(file));
            // This is the container's duration in seconds, so it is compared within 0.01 s; the
            // exact count of samples is left to the decoding test.
            var probed = double.Parse(System.Text.Encoding.UTF8.GetString(ExternalTool.Run("ffprobe", "-v", "error", "-show_entries", "format=duration",
                "-of", "default=noprint_wrappers=1:nokey=1", file)).Trim(), System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(Math.Abs(clip.LengthSeconds - probed) < 0.01, $"{file}: {clip.LengthSeconds} s, ffprobe {probed} s");
        }
    }

    [Fact]
    public void An_ogg_decodes_to_the_samples_ffmpeg_decodes()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Fixtures", "half-second-tone.ogg");
        var pcm = AudioDecoder.Decode(new AudioClip("tone", File.ReadAllBytes(path), "ogg"));
        // Reinterprets ffmpeg's little-endian bytes as shorts without converting them, which holds
        // on a little-endian machine.
        var reference = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(
            ExternalTool.Run("ffmpeg", "-v", "error", "-i", path, "-f", "s16le", "-acodec", "pcm_s16le", "-")).ToArray();

        // The stream's last page ends it at 0.5 s; ffmpeg hands over the whole last block.
        Assert.Equal(4000, pcm.Samples.Length);
        // ffmpeg may return up to 2048 samples more than the decoder. Zip stops at the shorter
        // sequence, so that tail is not compared.
        Assert.InRange(reference.Length, 4000, 4000 + 2048);
        // Two decoders of the same stream differ only in rounding.
        var worst = reference.Zip(pcm.Samples, (a, b) => Math.Abs(a - b)).Max();
        Assert.True(worst <= 4, $"a sample differs by {worst} from ffmpeg's decode");
    }

    /// <summary>
    /// The four widths take different paths in the Python script: 8-bit samples are unsigned around
    /// 128, 24-bit ones are three bytes, and the wider ones carry the value in their top 16 bits.
    /// </summary>
    [Theory]
    [InlineData(1, 8)]
    [InlineData(2, 16)]
    [InlineData(2, 24)]
    [InlineData(1, 32)]
    public void A_wav_decodes_to_its_samples_in_16_bits(int channels, int bits)
    {
        // Written by Python's wave module: frame i, channel c holds the 16-bit value v = (i * 997 + c * 4099) % 65536 - 32768, widened or narrowed.
        var wav = ExternalTool.Run("python3", "-c", $$"""
            import io, struct, sys, wave
            channels, width = {{channels}}, {{bits / 8}}
            out = io.BytesIO()
            with wave.open(out, 'wb') as w:
                w.setnchannels(channels); w.setsampwidth(width); w.setframerate(8000)
                frames = bytearray()
                for i in range(400):
                    for c in range(channels):
                        v = (i * 997 + c * 4099) % 65536 - 32768
                        if width == 1: frames += bytes([(v >> 8) + 128])
                        elif width == 2: frames += struct.pack('<h', v)
                        elif width == 3: frames += struct.pack('<i', v << 8)[:3]
                        else: frames += struct.pack('<i', v << 16)
                w.writeframes(bytes(frames))
            sys.stdout.buffer.write(out.getvalue())
            """);
        var pcm = AudioDecoder.Decode(new AudioClip("w", wav, "wav"));

        Assert.Equal((channels, 8000, 400), (pcm.Channels, pcm.SampleRate, pcm.Frames));
        for (var i = 0; i < 400; i++)
            for (var c = 0; c < channels; c++)
            {
                var v = (short)((i * 997 + c * 4099) % 65536 - 32768);
                // Eight bits keep only the high byte. For i = 1, c = 0 the value is -31771, stored
                // as byte 3, which reads back as (3 - 128) * 256 = -32000, the same as clearing
                // the low byte. The other widths return the value unchanged.
                Assert.Equal(bits == 8 ? (short)(v & ~0xFF) : v, pcm.Samples[i * channels + c]);
            }
    }

    [Fact]
    public void An_ogg_that_broke_the_native_decoder_is_refused_before_it_is_decoded()
    {
        // Whole pages with valid checksums, damaged Vorbis packets: the sound library's own decoder freed memory twice on it.
        var clip = new AudioClip("damaged", OggFixture("hostile/native-decoder-crash.ogg"), "ogg");
        // The whole message is compared, because it shows that the header check refused the file
        // and not a decoder that had already started on it.
        var e = Assert.Throws<InvalidDataException>(() => AudioDecoder.Decode(clip));
        Assert.Equal("Sound 'damaged' could not be read: the Vorbis comment header ends early", e.Message);
    }

    [Fact]
    public void A_silent_source_ends_when_its_clip_would()
    {
        var (world, source) = NewSource(new AudioClip("beep", Wav(1f), "wav"));
        Assert.True(source.IsPlaying);
        world.Time.TimeScale = 0f; // sound runs on unscaled time
        world.Step(0.5f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.Time, 3);
        source.Pause();
        // Longer than the clip itself, so a paused source that still counted time would have ended
        // here.
        world.Step(5f);
        Assert.Equal(0.5f, source.Time, 3);
        source.UnPause();
        // 0.5 + 0.6 goes past the 1 s clip, so the source ends although nobody stopped it.
        world.Step(0.6f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_source_goes_on_until_stopped()
    {
        var (world, source) = NewSource(new AudioClip("loop", Wav(1f), "wav"), loop: true);
        // 2.25 s is two whole passes and a quarter of the third, so the position wraps to 0.25.
        world.Step(2.25f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 3);
        // Switching the object off stops the source, which is the only way this loop ends.
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Unreadable_sound_is_reported_and_ends()
    {
        // The clip is made directly and not through the loaders, so nothing has refused its bytes
        // yet. The source must then end during a step without throwing out of it, while a direct
        // call to Measure throws.
        var (world, source) = NewSource(new AudioClip("noise", [1, 2, 3], "ogg"));
        world.Step(0.1f);
        Assert.False(source.IsPlaying);
        Assert.Throws<InvalidDataException>(() => AudioLength.Measure(new AudioClip("bad", [0, 1], "wav")));
    }
}

public class EngineMessageTests
{
    /// <summary>
    /// Only the public methods that take one string can receive a message. Hidden is private and
    /// NoText has no parameter, so neither is called; animation events, by contrast, do reach
    /// private methods.
    /// </summary>
    public class Receiver : Component
    {
        public readonly List<string> Got = new();
        public void OnPayResult(string json) => Got.Add(json);
        public void OnPing(string text) => Got.Add("ping " + text);
        private void Hidden(string text) => Got.Add("hidden " + text);
        public void NoText() => Got.Add("no text");
    }

    [Fact]
    public void Messages_from_another_thread_arrive_on_the_next_frame()
    {
        var world = new World { Time = { FixedDeltaTime = 0f } };
        var receiver = new SceneObject("TolvanMobile", world).AddComponent<Receiver>();
        var thread = new Thread(() =>
        {
            EngineMessages.Send(world, "TolvanMobile", "OnPayResult", "{\"code\":0}");
            EngineMessages.Send(world, "TolvanMobile", "OnPing", "ignored");
        });
        thread.Start();
        // Waits until both messages are sent, so the empty list below shows that Send only queues
        // them. Step then delivers both, in the order they were sent.
        thread.Join();
        Assert.Empty(receiver.Got);
        world.Step(0.1f);
        Assert.Equal(["{\"code\":0}", "ping ignored"], receiver.Got);
    }

    /// <summary>
    /// In turn: no such object, no such method, a private method, one without a parameter, and an
    /// inherited one that takes no string.
    /// </summary>
    [Theory]
    [InlineData("Nobody", "OnPing")]
    [InlineData("TolvanMobile", "OnUnknown")]
    [InlineData("TolvanMobile", "Hidden")]
    [InlineData("TolvanMobile", "NoText")]
    [InlineData("TolvanMobile", "ToString")]
    public void Undeliverable_messages_reach_no_one(string objectName, string method)
    {
        var world = new World();
        new SceneObject("TolvanMobile", world).AddComponent<Receiver>();
        // Deliver works at once, without a queue or a step, and returns how many receivers took
        // the message. Finding none gives 0, not an exception.
        Assert.Equal(0, EngineMessages.Deliver(world, objectName, method, "x"));
    }
}
