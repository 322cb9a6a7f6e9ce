using System.Numerics;
using System.Runtime.InteropServices;

namespace Offroad.Game.Replays;

/// <summary>What a run was: a race or a story level.</summary>
public enum RunKind : byte { Race = 1, Level = 2 }

/// <summary>
/// A one-press thing the player did, replayed at the same physics step: after the hand-over, or before it (a level's
/// skips and START ENGINE), and the engine turned over by the first touch of the gas, which the driving controls did.
/// </summary>
public enum RunAction : byte
{
    NitroOn = 1, NitroOff = 2, Respawn = 3, FourByFour = 4, StartEngine = 5, Skip = 6, AdvertSkip = 7, Pause = 8,
    Resume = 9, EngineOn = 10,
}

/// <summary>A car's place: position, and its rotation's x, y, z as halves (w is rebuilt, kept positive).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct CarPose
{
    public Vector3 Position;
    public Half X, Y, Z;

    public static CarPose Of(Vector3 p, Quaternion q)
    {
        if (q.W < 0) q = -q;
        return new CarPose { Position = p, X = (Half)q.X, Y = (Half)q.Y, Z = (Half)q.Z };
    }

    public readonly Quaternion Rotation
    {
        get
        {
            float x = (float)X, y = (float)Y, z = (float)Z;
            float w = MathF.Sqrt(MathF.Max(0f, 1f - x * x - y * y - z * z));
            return Quaternion.Normalize(new Quaternion(x, y, z, w));
        }
    }
}

/// <summary>The player's vehicle at one sample: its pose, front-wheel steer and wheel spin in degrees, speed and boost.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct PlayerSample
{
    public CarPose Pose;
    public Half SteerDegrees, SpinDegrees, SpeedKmh;
    public byte Boosting;
}

/// <summary>
/// What the vehicle was asked for at one physics step: exactly the floats it drove with, and whether the gas pedal was
/// held (a boost presses the pedal only when it is not, and its drag goes with that).
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct StepInput
{
    public float Throttle, Steer, Brake;
    public byte Handbrake, GasHeld;
}

/// <summary>A one-press action and the physics step (counted from the hand-over, below 0 before it) it came before.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct StepAction
{
    public int Step;
    public RunAction Action;
}

/// <summary>
/// One run from the hand-over to its end: the header's facts, the player's inputs each physics step, the poses every
/// <see cref="SampleEvery"/> steps, the checkpoint times and the actions. The buffers are made ahead for a few minutes
/// and grow by whole chunks, so recording makes no garbage frame by frame.
/// </summary>
public sealed class RunRecord
{
    /// <summary>Physics steps between pose samples: 25 a second at the 0.02 s step.</summary>
    public const int SampleEveryDefault = 2;

    /// <summary>2 added the steps before the hand-over and the actions in them; 1 is still read.</summary>
    public const int FormatVersion = 2, OldestFormat = 1;
    public int Format = FormatVersion;
    public string GameVersion = "";
    public RunKind Kind = RunKind.Race;
    public int Number;
    public int Vehicle;
    public int Seed;
    public float StepSeconds = Offroad.Platform.Timing.GameClock.FixedStep;
    public int SampleEvery = SampleEveryDefault;
    /// <summary>Settings that touch the physics, by name.</summary>
    public readonly List<KeyValuePair<string, string>> Settings = new();
    public string DateUtc = "";
    /// <summary>The run reached its end (a race's line, a level's finish), rather than failing or being left.</summary>
    public bool Finished;
    /// <summary>Physics steps from the hand-over to the end; 0 while running.</summary>
    public int EndStep;
    /// <summary>Physics steps from the scene's first to the hand-over (0 in files that did not keep it).</summary>
    public int LeadSteps;
    /// <summary>The finish time the header claims, milliseconds.</summary>
    public int TotalMs;
    /// <summary>Physics steps from the hand-over to each checkpoint passed, in order.</summary>
    public readonly List<int> SplitSteps = new(64);
    /// <summary>Opponents' (and the tiger's) poses at each sample, this many a sample.</summary>
    public int Others;

    public readonly Chunked<StepInput> Inputs;
    public readonly Chunked<PlayerSample> Player;
    public readonly Chunked<CarPose> OtherPoses;
    public readonly List<StepAction> Actions = new(256);
    /// <summary>
    /// Every frame's real seconds from the scene's first to the end: game logic that counts frame time (cutscenes,
    /// timed waits) comes out the same only when the frames do, so the verification drives the same frames.
    /// </summary>
    public readonly Chunked<float> Frames;

    public RunRecord(int others = 0, float seconds = 0f)
    {
        Others = others;
        int steps = (int)(seconds / StepSeconds);
        Inputs = new Chunked<StepInput>(steps);
        Player = new Chunked<PlayerSample>(steps / SampleEvery + 1);
        OtherPoses = new Chunked<CarPose>((steps / SampleEvery + 1) * others);
        Frames = new Chunked<float>(steps > 0 ? (int)(seconds * 60f) : 0);
    }

    public int Samples => Player.Count;

    /// <summary>Milliseconds of STEPS physics steps.</summary>
    public int Ms(int steps) => (int)MathF.Round(steps * StepSeconds * 1000f);

    public int SplitMs(int i) => Ms(SplitSteps[i]);

    /// <summary>Empties it for a new run at its hand-over; the buffers, and the frames since the scene's first, are kept.</summary>
    public void Clear(int others)
    {
        Others = others;
        Inputs.Clear();
        Player.Clear();
        OtherPoses.Clear();
        Actions.Clear();
        SplitSteps.Clear();
        Finished = false;
        EndStep = 0;
        LeadSteps = 0;
        TotalMs = 0;
    }

    /// <summary>Seconds from the hand-over of sample I.</summary>
    public float SampleSeconds(int i) => i * SampleEvery * StepSeconds;

    /// <summary>The player's pose at SECONDS from the hand-over, between the samples either side.</summary>
    public (Vector3 Position, Quaternion Rotation, PlayerSample Near) PlayerAt(float seconds)
    {
        var (i, t) = Between(seconds);
        var a = Player[i];
        var b = Player[Math.Min(i + 1, Player.Count - 1)];
        return (Vector3.Lerp(a.Pose.Position, b.Pose.Position, t), Quaternion.Slerp(a.Pose.Rotation, b.Pose.Rotation, t), t < 0.5f ? a : b);
    }

    /// <summary>
    /// The player's front-wheel steer and wheel spin in degrees at SECONDS. Spin is kept wrapped and a fast wheel turns
    /// most of a round between samples, so of the turns that end where the next sample has it, the one nearest what
    /// the speed rolls a wheel of WHEELRADIUS metres, forward or back as the car moved, is taken.
    /// </summary>
    public (float Steer, float Spin) WheelsAt(float seconds, float wheelRadius)
    {
        if (Samples == 0) return (0f, 0f);
        var (i, t) = Between(seconds);
        var a = Player[i];
        var b = Player[Math.Min(i + 1, Player.Count - 1)];
        float from = (float)a.SpinDegrees, to = (float)b.SpinDegrees;
        float rolled = ((float)a.SpeedKmh + (float)b.SpeedKmh) * 0.5f / 3.6f * SampleEvery * StepSeconds / MathF.Max(0.05f, wheelRadius) * 180f / MathF.PI;
        if (Vector3.Dot(b.Pose.Position - a.Pose.Position, Vector3.Transform(Vector3.UnitZ, a.Pose.Rotation)) < 0f) rolled = -MathF.Abs(rolled);
        else rolled = MathF.Abs(rolled);
        float turn = ((to - from) % 360f + 360f) % 360f;
        float best = turn;
        for (int k = -2; k <= 2; k++)
        {
            float c = turn + 360f * k;
            if (MathF.Abs(c - rolled) < MathF.Abs(best - rolled)) best = c;
        }
        float steer = (float)a.SteerDegrees + ((float)b.SteerDegrees - (float)a.SteerDegrees) * t;
        return (steer, from + best * t);
    }

    /// <summary>Other car K's pose at SECONDS from the hand-over.</summary>
    public (Vector3 Position, Quaternion Rotation) OtherAt(int k, float seconds)
    {
        var (i, t) = Between(seconds);
        int j = Math.Min(i + 1, Samples - 1);
        var a = OtherPoses[i * Others + k];
        var b = OtherPoses[j * Others + k];
        return (Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
    }

    private (int Index, float T) Between(float seconds)
    {
        if (Samples == 0) return (0, 0f);
        float at = MathF.Max(0f, seconds) / (SampleEvery * StepSeconds);
        int i = (int)at;
        if (i >= Samples - 1) return (Samples - 1, 0f);
        return (i, at - i);
    }

    /// <summary>Seconds the recording covers.</summary>
    public float Seconds => Math.Max(0, Samples - 1) * SampleEvery * StepSeconds;
}

/// <summary>A list of structs kept in fixed chunks: adding allocates only when a whole new chunk is wanted.</summary>
public sealed class Chunked<T> where T : struct
{
    public const int ChunkSize = 1024;
    private readonly List<T[]> _chunks = new();

    public Chunked(int reserve = 0)
    {
        for (int n = 0; n < reserve; n += ChunkSize) _chunks.Add(new T[ChunkSize]);
    }

    public int Count { get; private set; }

    /// <summary>Bytes the chunks hold, used or not.</summary>
    public long ReservedBytes => (long)_chunks.Count * ChunkSize * Marshal.SizeOf<T>();

    public void Add(in T item)
    {
        int c = Count / ChunkSize;
        if (c == _chunks.Count) _chunks.Add(new T[ChunkSize]);
        _chunks[c][Count % ChunkSize] = item;
        Count++;
    }

    public T this[int i]
    {
        get => (uint)i < (uint)Count ? _chunks[i / ChunkSize][i % ChunkSize] : throw new ArgumentOutOfRangeException(nameof(i));
        set { if ((uint)i >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(i)); _chunks[i / ChunkSize][i % ChunkSize] = value; }
    }

    public void Clear() => Count = 0;
}
