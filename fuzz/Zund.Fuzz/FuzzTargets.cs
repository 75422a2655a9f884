/*
 * Builds the list of parsers that the fuzz runner exercises, pairing each with starting inputs, a
 * call that feeds it bytes, and the exception types that count as a refusal. The runner takes a
 * target, collects its seeds and hostile inputs, then passes them and their mutations to the
 * target's run delegate, where the outcome is judged by what is thrown, allocated and spent. The
 * helpers fall in two groups: some build well-formed seeds (tables, archives, a sound, framed
 * messages), the others adapt raw bytes to a parser's entry point. Inputs that carry a leading
 * selector byte need both sides to agree on it, since the seed builder prepends it and the run
 * delegate strips it.
 */
using System.IO.Compression;
using System.Text;
using GameEditor;
using Newtonsoft.Json;
using ProtoBuf;
using Zund.Engine;
using Zund.Framework;
using ZUND;

namespace Zund.Fuzz;

/// <summary>Every parser of the client that takes input from outside.</summary>
public static class FuzzTargets
{
    // The first byte of a table input picks the row class (modulo their count); the rest is the table.
    private static readonly Type[] s_TableRows = { typeof(DRMusic), typeof(DRSound), typeof(DRBountyMission) };

    // One sheet for every controller and atlas input: any path resolves to it.
    private static readonly SheetResolver s_Sheet = new(new Texture2D(256, 256, "sheet"));

    // The decoder's fixed tables and the samples of a few seconds of sound.
    private const long SoundDecodeAllowance = 4L << 20;

    /// <summary>
    /// Seeds and hostile inputs are delegates, so game files are read and binary tables generated
    /// when a run asks for them, not when this list is built. The types that end an entry are its
    /// refusals, and derived types match too. An entry that lists none, such as "dictionary-xml",
    /// has any exception reported as a crash.
    /// </summary>
    public static readonly IReadOnlyList<FuzzTarget> All = new[]
    {
        new FuzzTarget("version-reply", "the version check's reply, read as a version record",
            () => [.. FuzzSeeds.DocsJson("InternalResourceVersion"), Utf8(JsonConvert.SerializeObject(new VersionInfo
            {
                InternalResourceVersion = 3, UpdatePrefixUri = "http://127.0.0.1:8082/Linux64/", VersionListLength = 420,
                VersionListHashCode = -12345, VersionListCompressedLength = 300, VersionListCompressedHashCode = 777, ServerUrl = "http://127.0.0.1:8000/",
            }))],
            input => SafeJson.Deserialize<VersionInfo>(Encoding.UTF8.GetString(input)),
            typeof(JsonException)),
        new FuzzTarget("resource-list", "version, package and read-write lists",
            () => FuzzSeeds.DocsJson("\"Resources\""),
            input => ResourceListFile.Parse(input, "fuzz"),
            typeof(FrameworkException)),
        new FuzzTarget("bundle", "asset bundles: open, then read every entry",
            () => [Zip(FuzzSeeds.GameFiles("Assets/GameMain/LuaScripts/UI", "*.lua.txt", 3)), Zip(FuzzSeeds.GameFiles("Assets/GameMain/DataTables", "M*.txt", 2))],
            ReadBundle,
            typeof(InvalidDataException)),
        new FuzzTarget("text-table", "data tables in text form (first byte picks the row class)",
            () => s_TableRows.Select((row, i) => Tagged(i, FuzzSeeds.GameFile($"Assets/GameMain/DataTables/{row.Name[2..]}.txt"))).ToArray(),
            input => Table(input).ParseText("fuzz.txt", Encoding.UTF8.GetString(input, 1, input.Length - 1), null),
            typeof(FrameworkException)),
        new FuzzTarget("binary-table", "data tables in binary form (first byte picks the row class)",
            () => s_TableRows.Select((row, i) => Tagged(i, BinaryTable(row.Name[2..]))).ToArray(),
            input => Table(input).ParseBytes("fuzz.bytes", input[1..], null),
            typeof(FrameworkException)),
        new FuzzTarget("dictionary-xml", "localisation dictionaries (the reader never throws)",
            () => [FuzzSeeds.GameFile("Assets/GameMain/Configs/DefaultDictionary.xml"), .. FuzzSeeds.GameFiles("Assets/GameMain/AssetBundle/Lang", "*.xml", 4)],
            input =>
            {
                // A new map for each input keeps one input's keys from affecting the next.
                var entries = new Dictionary<string, string>();
                // TryAdd returns false on a repeated key instead of throwing, so duplicates made
                // by mutation do not show up as crashes of the reader.
                XmlDictionaryReader.Read(Encoding.UTF8.GetString(input), "English", entries.TryAdd, out _);
            }),
        new FuzzTarget("tcp", "the game server's stream: blocks, messages, protocol-buffers records, heads and bodies",
            () => [Frame(new SCMessage { type = 3, name = "login", uuid = "u-1", head = "k=v&n=2", body = "{\"Err\":0,\"Msg\":\"ok\",\"Data\":\"{}\"}" }),
                Frame(new SCMessage { name = "list", body = "{\"Err\":0,\"Data\":\"" + new string('x', 1500) + "\"}" }),
                NetworkMessagePacker.Frame(NetworkChannelHelper.HeartBeatMessageType, [])],
            ReadStream,
            typeof(PacketReadException), typeof(EndOfStreamException), typeof(InvalidDataException), typeof(FormatException)),
        new FuzzTarget("json-map", "the JSON converter for string-keyed maps",
            () => [.. FuzzSeeds.DocsJson("{"), FuzzSeeds.GameFile(EntryScene.BuildInfoAsset), Utf8("{\"a\":[1,2.5,{\"b\":null}],\"c\":\"中文\",\"d\":true}")],
            input =>
            {
                var settings = SafeJson.CreateSettings();
                // Without this converter Json.NET would fill the object values with its own
                // JObject and JArray types, and the code under test would not be consulted.
                settings.Converters.Add(new ZUNDJsonConverter());
                JsonConvert.DeserializeObject<Dictionary<string, object?>>(Encoding.UTF8.GetString(input), settings);
            },
            typeof(JsonException)),
        new FuzzTarget("text-encoding", "text encoding detection and decoding (never throws)",
            () =>
            {
                var lua = FuzzSeeds.GameFile("Assets/GameMain/LuaScripts/LuaMain.lua.txt");
                var text = Encoding.UTF8.GetString(FuzzSeeds.GameFile("Assets/GameMain/DataTables/Music.txt"));
                // Five forms of real text: UTF-8 without and with its byte order mark, UTF-16
                // little-endian with one, then UTF-16 big-endian and UTF-32 without. GetBytes
                // writes no mark, so the last two leave the detector only the bytes to judge by.
                return [lua, [.. Encoding.UTF8.Preamble, .. lua], [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)],
                    Encoding.BigEndianUnicode.GetBytes(text), Encoding.UTF32.GetBytes(text)];
            },
            input =>
            {
                TextUtility.BytesToText(input);
                // Called directly as well, so that inputs starting with a byte order mark also go
                // through the detection that works without one.
                new TextEncodingDetect().DetectWithoutBom(input, input.Length);
            }),
        new FuzzTarget("texture", "PNG and JPEG images: structure checks, then the decode (at most 256 x 256 pixels)",
            () => [.. FuzzSeeds.GameFiles("Assets/GameArt/AssetBundle/Lab", "*.png", 3), FuzzSeeds.GameFile("Assets/GameArt/AssetBundle/Demo/dot.png"),
                File.ReadAllBytes(Path.Combine(FuzzSeeds.Root, "tests", "Engine.Tests", "Fixtures", "small.jpg"))],
            input => ImageDecoder.Decode(input, 256 * 256),
            typeof(InvalidDataException)) { Hostile = () => [.. FuzzSeeds.HostileFiles("*.jpg"), .. FuzzSeeds.HostileFiles("*.png"), .. FuzzSeeds.HostileFiles("*.bmp")] },
        new FuzzTarget("sound-length", "the length measure of Ogg Vorbis and WAV sounds (the first byte picks the format)",
            () => [.. FuzzSeeds.GameFiles("Assets/GameMain/AssetBundle/UI/UISounds", "*.ogg", 3).Select(f => Tagged(0, f)), Tagged(1, Wav())],
            input => AudioLength.Measure(new AudioClip("fuzz", input.Length == 0 ? [] : input[1..], input.Length > 0 && input[0] % 2 == 1 ? "wav" : "ogg")),
            typeof(InvalidDataException)) { Hostile = () => FuzzSeeds.HostileFiles("*.ogg").Select(f => Tagged(0, f)).ToArray() },
        new FuzzTarget("sound-decode", "Ogg Vorbis sounds decoded whole: pages, the Vorbis header check, then the decoder (checksums mended after mutation)",
            () => FuzzSeeds.GameFiles("Assets", "*.ogg", 16),
            // The header check's cap is half the input's allocation budget, so an input the decoder allocates past the budget on is one the check let through.
            input => AudioDecoder.DecodeHere(new AudioClip("fuzz", input, "ogg"), (FuzzRunner.AllocationFactor * input.Length + SoundDecodeAllowance) / 2),
            typeof(InvalidDataException)) { Hostile = () => FuzzSeeds.HostileFiles("*.ogg"), Mend = MendOggChecksums, AllocationAllowance = SoundDecodeAllowance },
        new FuzzTarget("animator-controller", "animator controller files, over a 256 x 256 sheet",
            () => [FuzzSeeds.GameFile("Assets/GameArt/AssetBundle/Demo/hero.controller")],
            input => AnimatorControllerFile.Read(Encoding.UTF8.GetString(input), "fuzz.controller", s_Sheet),
            typeof(InvalidDataException))
        {
            // The first count is the number of 1 x 1 frames that exactly fills the sheet, 256 *
            // 256 = 65536. The second, about 2.1e19, is too large even for an unsigned 64-bit
            // integer.
            Hostile = () => [Utf8("""{"clips":[{"name":"a","length":1,"frames":{"sheet":"s.png","width":1,"height":1,"count":65536,"rate":1}}]}"""),
                Utf8("""{"clips":[{"name":"a","length":1,"frames":{"sheet":"s.png","width":1,"height":1,"count":21474836472147483647,"rate":1}}]}""")],
        },
        new FuzzTarget("sprite-atlas", "sprite atlas files, over a 256 x 256 sheet",
            () => [FuzzSeeds.GameFile("Assets/GameArt/AssetBundle/Atlas/Demo.spriteatlas")],
            input => SpriteAtlasFile.Read(Encoding.UTF8.GetString(input), "fuzz.spriteatlas", s_Sheet),
            typeof(InvalidDataException)) { Hostile = () => [Utf8("""{"texture":"","sprites":[{"name":"","rect":[0,0,2,2]},,{"":"","":[]}]}""")] },
    };

    private sealed class SheetResolver(Texture2D sheet) : IAssetResolver
    {
        /// <summary>
        /// Both arguments are ignored, so a mutated path cannot end the parse at the lookup and the
        /// checks behind it are still reached. Inputs share the one texture object.
        /// </summary>
        public Asset LoadAsset(string assetPath, Type assetType) => sheet;

        /// <summary>
        /// Null for any name: no asset kind is known here.
        /// </summary>
        public Type? FindAssetKind(string kindName) => null;
    }

    /// <summary>A quarter second of 8 kHz mono 16-bit silence.</summary>
    private static byte[] Wav()
    {
        // 0.25 s * 8000 samples a second * 2 bytes a sample = 4000 bytes.
        const int dataBytes = 4000;
        // The 44 bytes are the RIFF header (12), the format chunk (8 + 16) and the data chunk's
        // header (8). The samples are never written, because a new array is zeroed and zero is
        // silence in 16-bit PCM.
        var wav = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(wav);
        // The RIFF size leaves out its own first 8 bytes: 44 + 4000 - 8 = 4036.
        BitConverter.TryWriteBytes(wav.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        BitConverter.TryWriteBytes(wav.AsSpan(16), 16);
        // The casts to short here and below select the two-byte overload; an int would write four
        // bytes and run into the next field.
        BitConverter.TryWriteBytes(wav.AsSpan(20), (short)1);
        BitConverter.TryWriteBytes(wav.AsSpan(22), (short)1);
        BitConverter.TryWriteBytes(wav.AsSpan(24), 8000);
        // Bytes a second, which must agree with the other fields: 8000 samples * 1 channel * 2
        // bytes.
        BitConverter.TryWriteBytes(wav.AsSpan(28), 16000);
        BitConverter.TryWriteBytes(wav.AsSpan(32), (short)2);
        BitConverter.TryWriteBytes(wav.AsSpan(34), (short)16);
        "data"u8.CopyTo(wav.AsSpan(36));
        BitConverter.TryWriteBytes(wav.AsSpan(40), dataBytes);
        return wav;
    }

    /// <summary>The input with the checksum of every whole Ogg page in it computed again.</summary>
    private static byte[] MendOggChecksums(byte[] input)
    {
        // 27 bytes is the fixed part of an Ogg page header, so the bound lets the body read up to
        // byte 26 of a page without a check.
        for (var pos = 0; pos + 27 <= input.Length; pos++)
        {
            if (!input.AsSpan(pos, 4).SequenceEqual("OggS"u8)) continue;
            // Byte 26 holds the number of segments, and their one-byte lengths follow the fixed
            // header.
            var length = 27 + input[pos + 26];
            // Checked before the segment table is sliced, since AsSpan throws on a range past the
            // end.
            if (pos + length > input.Length) break;
            // The segment lengths add up to the page's body. A page with two segments of 255 and
            // 10 bytes is 27 + 2 + 265 = 294 bytes long.
            foreach (var lace in input.AsSpan(pos + 27, input[pos + 26])) length += lace;
            if (pos + length > input.Length) break;
            // The checksum field is bytes 22 to 25 of the page. The page is handed over with the
            // old value still in it, though Ogg defines the sum with that field as zero.
            BitConverter.TryWriteBytes(input.AsSpan(pos + 22), AudioLength.OggPageChecksum(input.AsSpan(pos, length)));
            // The loop's own increment adds the last byte: a 294-byte page at 0 sets pos to 293,
            // and the scan resumes at 294.
            pos += length - 1;
        }
        // The same array, changed in place: a caller that needs the unmended bytes must copy them
        // first.
        return input;
    }

    /// <summary>
    /// The name must match exactly, case included; null when no target has it.
    /// </summary>
    public static FuzzTarget? Find(string name) => All.FirstOrDefault(t => t.Name == name);

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Table and the "sound-length" target read this byte back. The cast keeps the low 8 bits, so
    /// tags must stay within 0 to 255.
    /// </summary>
    private static byte[] Tagged(int tag, byte[] bytes) => [(byte)tag, .. bytes];

    private static RowTable Table(byte[] input)
    {
        // A FrameworkException is a refusal for both table targets. They call Table before slicing
        // off the first byte, so this check also keeps an empty input from failing in the slice.
        if (input.Length == 0) throw new FrameworkException("An empty table input names no row class.");
        // The remainder makes any first byte valid: 7 % 3 = 1 picks DRSound. The service is new
        // for each input, so no table is left over from the one before.
        return new DataTableService().CreateDataTable(s_TableRows[input[0] % s_TableRows.Length]);
    }

    private static byte[] BinaryTable(string name)
    {
        // The generator writes to a path, so the table goes through a temporary folder of its own.
        var folder = Directory.CreateTempSubdirectory("zund-fuzz").FullName;
        try
        {
            var path = Path.Combine(folder, name + ".bytes");
            // A false result must stop here, or the target would run without a proper seed.
            if (!new DataTableGenerator(FuzzSeeds.Game, "", "", TimeProvider.System).CreateDataTableProcessor(name).GenerateDataFile(path))
                throw new InvalidOperationException($"The binary form of table '{name}' could not be written.");
            return File.ReadAllBytes(path);
        }
        finally
        {
            // Runs after the bytes have been read, and also when generation throws, so no folder
            // is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static byte[] Zip(byte[][] files)
    {
        using var memory = new MemoryStream();
        // The braces end the archive before ToArray: disposing it writes the zip's central
        // directory, without which the bytes could not be opened as an archive.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            for (var i = 0; i < files.Length; i++)
            {
                // Disposed on each pass, because an archive in Create mode allows only one open
                // entry at a time.
                using var entry = zip.CreateEntry($"assets/gamemain/fuzz/file{i}.txt").Open();
                entry.Write(files[i]);
            }
        return memory.ToArray();
    }

    private static void ReadBundle(byte[] input)
    {
        using var bundle = AssetBundle.LoadFromMemory(input, "fuzz");
        // Loading the entries, not just listing them, brings damage inside an entry's data to
        // light as well as damage to the directory.
        foreach (var name in bundle.GetAllAssetNames()) bundle.LoadBytes(name);
    }

    private static byte[] Frame(SCMessage message)
    {
        using var body = new MemoryStream();
        Serializer.Serialize(body, message);
        // The first argument is the message type, in the place where the heartbeat seed passes
        // HeartBeatMessageType.
        return NetworkMessagePacker.Frame(4, body.ToArray());
    }

    /// <summary>The stream read the way the channel reads it: runs of bytes through the receive loop's run codec.</summary>
    private static void ReadStream(byte[] input)
    {
        // A new loop and helper for each input, so a half-read packet cannot carry over into the
        // next.
        var loop = new PacketReceiveLoop(new NetworkChannelHelper(), new object());
        loop.Run(new MemoryStream(input), static () => false, static packet =>
        {
            // Goes beyond unpacking: LoadData is run on the game's own messages, so mutated heads
            // and bodies are parsed too. Other packets, such as heartbeats, are dropped.
            if (packet is SCMessage message) message.LoadData();
        }, static _ => { });
    }
}
