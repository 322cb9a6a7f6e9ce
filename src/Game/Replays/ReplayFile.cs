/*
 * Saves a recorded run as one compressed file and reads it back, checking what it reads before
 * handing it on. Write packs the run in memory and then puts the same bytes at each path; TryRead
 * checks the five plain leading bytes, then unpacks the rest through a size cap into ReadBody.
 * Pack and ReadBody are two halves of one layout without field names or tags, so they must name
 * the same fields in the same order. Bad content is signalled inside by exceptions, which TryRead
 * turns into null and a reason.
 */
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Text;

namespace Offroad.Game.Replays;

/// <summary>
/// A run on disk: four bytes "OFRP", the format version, then the header and the data, compressed. A file that is
/// damaged, cut short, of a format we do not know or too big is refused with the reason, never thrown out of here.
/// </summary>
public static class ReplayFile
{
    private static readonly byte[] Magic = "OFRP"u8.ToArray();

    /// <summary>Far past an hour's run; a bigger file is not one of ours.</summary>
    public const long MaxFileBytes = 16L << 20, MaxUnpackedBytes = 128L << 20;
    /// <summary>
    /// These bound the values and counts ReadBody accepts, so a damaged count is refused before a
    /// list is filled from it. MaxSteps is 180,000, an hour at 50 steps a second, and MaxFrames is
    /// 720,000.
    /// </summary>
    public const int MaxSteps = 50 * 3600, MaxFrames = 4 * MaxSteps, MaxOthers = 32, MaxSplits = 512, MaxActions = 200_000, MaxText = 256, MaxSettings = 64;

    public static void Write(string path, RunRecord r) => Write(new[] { path }, r);

    /// <summary>Writes R to each of PATHS (the last run and a new best are the same bytes: packed once).</summary>
    public static void Write(IReadOnlyList<string> paths, RunRecord r)
    {
        // Packing comes before any path is touched, so a failure here leaves the existing files as
        // they were.
        var bytes = Pack(r);
        foreach (var path in paths)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The bytes go to a neighbouring file first and are then moved over the target, so a
            // write that fails halfway leaves the previous replay whole. The paths are done in
            // turn: if the second fails, the first is already replaced.
            string temp = path + ".tmp";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
    }

    private static byte[] Pack(RunRecord r)
    {
        var file = new MemoryStream();
        file.Write(Magic);
        // Written as this game writes it, whatever format the run was read from.
        file.WriteByte(RunRecord.FormatVersion);
        // Poses and inputs hardly pack (4 % smaller at the best level): the quickest level costs the end of a run least.
        using (var zip = new GZipStream(file, CompressionLevel.Fastest, leaveOpen: true))
        {
            using var w = new BinaryWriter(zip, Encoding.UTF8);
            w.Write(r.GameVersion);
            w.Write((byte)r.Kind);
            w.Write(r.Number);
            w.Write(r.Vehicle);
            w.Write(r.Seed);
            w.Write(r.StepSeconds);
            w.Write(r.SampleEvery);
            w.Write(r.Settings.Count);
            foreach (var kv in r.Settings) { w.Write(kv.Key); w.Write(kv.Value); }
            w.Write(r.DateUtc);
            w.Write(r.Finished);
            w.Write(r.EndStep);
            // Only formats from 2 on hold this field and the frames at the end; ReadBody skips
            // both for older ones.
            w.Write(r.LeadSteps);
            w.Write(r.TotalMs);
            w.Write(r.SplitSteps.Count);
            foreach (int s in r.SplitSteps) w.Write(s);
            w.Write(r.Others);
            WriteAll(w, r.Inputs);
            WriteAll(w, r.Player);
            WriteAll(w, r.OtherPoses);
            w.Write(r.Actions.Count);
            foreach (var a in r.Actions) { w.Write(a.Step); w.Write((byte)a.Action); }
            WriteAll(w, r.Frames);
        }
        return file.ToArray();
    }

    /// <summary>Reads PATH; null with WHY when it cannot be used.</summary>
    public static RunRecord? TryRead(string path, out string why)
    {
        why = "";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { why = "there is no such file"; return null; }
            if (info.Length > MaxFileBytes) { why = $"it is {info.Length} bytes, more than a replay can be"; return null; }
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // The magic and the version lie outside the compression, so a foreign file or unknown
            // format is refused before anything is unpacked.
            var head = new byte[5];
            if (file.ReadAtLeast(head, 5, throwOnEndOfStream: false) < 5 || !head.AsSpan(0, 4).SequenceEqual(Magic))
            { why = "it is not a replay"; return null; }
            if (head[4] is < RunRecord.OldestFormat or > RunRecord.FormatVersion)
            { why = $"its format version {head[4]} is not one this game reads ({RunRecord.OldestFormat} to {RunRecord.FormatVersion})"; return null; }
            using var zip = new GZipStream(file, CompressionMode.Decompress);
            // A small file can unpack to a huge one, so the file size check above is not enough
            // and the unpacked bytes are counted too.
            using var capped = new CappedStream(zip, MaxUnpackedBytes);
            using var rd = new BinaryReader(capped, Encoding.UTF8);
            var r = ReadBody(rd, head[4]);
            // ReadBody must have used up the data exactly; one byte left over means the counts and
            // the content disagree.
            if (capped.ReadByte() >= 0) { why = "it has more data than its header says"; return null; }
            return r;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or FormatException
                                      or ArgumentException or OverflowException or OutOfMemoryException)
        {
            // EndOfStreamException is a kind of IOException, so the filter lets it in and it is
            // told apart here.
            why = e is EndOfStreamException ? "it is cut short" : $"it is damaged ({e.Message})";
            return null;
        }
    }

    private static RunRecord ReadBody(BinaryReader rd, int format)
    {
        string version = Text(rd);
        var kind = (RunKind)rd.ReadByte();
        if (kind is not (RunKind.Race or RunKind.Level)) throw new InvalidDataException($"kind {(int)kind}");
        int number = Range(rd.ReadInt32(), 1, 99, "number");
        int vehicle = Range(rd.ReadInt32(), 0, 99, "vehicle");
        int seed = rd.ReadInt32();
        float step = rd.ReadSingle();
        // Written as a negated test so that NaN, which fails every comparison, is refused too.
        if (!(step > 0f && step <= 1f)) throw new InvalidDataException($"step {step}");
        int every = Range(rd.ReadInt32(), 1, 100, "sample rate");
        var settings = new List<KeyValuePair<string, string>>();
        int n = Range(rd.ReadInt32(), 0, MaxSettings, "settings");
        for (int i = 0; i < n; i++) settings.Add(new(Text(rd), Text(rd)));
        string date = Text(rd);
        bool finished = rd.ReadBoolean();
        int end = Range(rd.ReadInt32(), 0, MaxSteps, "end");
        int lead = format >= 2 ? Range(rd.ReadInt32(), 0, MaxSteps, "lead") : 0;
        int total = rd.ReadInt32();
        int splits = Range(rd.ReadInt32(), 0, MaxSplits, "splits");
        var splitSteps = new List<int>(splits);
        for (int i = 0; i < splits; i++) splitSteps.Add(Range(rd.ReadInt32(), 0, MaxSteps, "split"));
        int others = Range(rd.ReadInt32(), 0, MaxOthers, "cars");
        var r = new RunRecord(others)
        {
            GameVersion = version, Kind = kind, Number = number, Vehicle = vehicle, Seed = seed, StepSeconds = step,
            Format = format, SampleEvery = every, DateUtc = date, Finished = finished, EndStep = end, LeadSteps = lead, TotalMs = total,
        };
        r.Settings.AddRange(settings);
        r.SplitSteps.AddRange(splitSteps);
        ReadAll(rd, r.Inputs, MaxSteps);
        ReadAll(rd, r.Player, MaxSteps);
        // With no other cars the limit would be 0; Max keeps it at MaxSteps and leaves the refusal
        // to the exact check below. The largest product, 180,000 * 32 = 5,760,000, fits an int.
        ReadAll(rd, r.OtherPoses, MaxSteps * Math.Max(1, others));
        // The poses are one flat list, one per other car and sample: 100 samples with 3 others
        // need exactly 300.
        if (r.OtherPoses.Count != r.Samples * others) throw new InvalidDataException("the cars' poses do not match the samples");
        int actions = Range(rd.ReadInt32(), 0, MaxActions, "actions");
        for (int i = 0; i < actions; i++)
        {
            // Steps before 0 belong to the lead: with a lead of 150, -150 is accepted and -151
            // refused. Without a lead the lowest is 0.
            int at = Range(rd.ReadInt32(), -lead, MaxSteps, "action step");
            var a = (RunAction)rd.ReadByte();
            if (!Enum.IsDefined(a)) throw new InvalidDataException($"action {(int)a}");
            r.Actions.Add(new StepAction { Step = at, Action = a });
        }
        if (format >= 2) ReadAll(rd, r.Frames, MaxFrames);
        // For a format before 2 the list is still empty here, so nothing is checked.
        foreach (float f in FramesOf(r))
            if (!(f >= 0f && f <= 1f)) throw new InvalidDataException($"a frame of {f} s");
        return r;
    }

    private static IEnumerable<float> FramesOf(RunRecord r)
    {
        for (int i = 0; i < r.Frames.Count; i++) yield return r.Frames[i];
    }

    private static string Text(BinaryReader rd)
    {
        string s = rd.ReadString();
        return s.Length <= MaxText ? s : throw new InvalidDataException("a text is too long");
    }

    private static int Range(int v, int min, int max, string what) =>
        v >= min && v <= max ? v : throw new InvalidDataException($"{what} {v} is out of range");

    /// <summary>
    /// Writes the count, then each item's raw memory. The field order and sizes of T are therefore
    /// part of the file format, and changing such a struct calls for a new format version.
    /// </summary>
    private static void WriteAll<T>(BinaryWriter w, Chunked<T> list) where T : struct
    {
        w.Write(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            w.Write(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in item)));
        }
    }

    private static void ReadAll<T>(BinaryReader rd, Chunked<T> list, int max) where T : struct
    {
        int n = Range(rd.ReadInt32(), 0, max, typeof(T).Name);
        // Marshal.SizeOf gives the unmanaged size, which matches the bytes WriteAll wrote only
        // while T is laid out alike in both worlds; a bool or char field would break that.
        int size = Marshal.SizeOf<T>();
        var buffer = new byte[size];
        for (int i = 0; i < n; i++)
        {
            // Reads past the BinaryReader straight from its stream, which works because the reader
            // keeps no unread bytes between calls. Too few bytes throw EndOfStreamException,
            // reported as cut short.
            rd.BaseStream.ReadExactly(buffer);
            list.Add(MemoryMarshal.Read<T>(buffer));
        }
    }

    /// <summary>Stops a stream that unpacks to more than a replay can be.</summary>
    private sealed class CappedStream(Stream inner, long cap) : Stream
    {
        private long _read;
        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = inner.Read(buffer, offset, count);
            _read += n;
            // Exactly the cap still passes. The exception is of a type TryRead catches, so it
            // becomes a reason like other damage.
            if (_read > cap) throw new InvalidDataException("it unpacks to more than a replay can be");
            return n;
        }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
