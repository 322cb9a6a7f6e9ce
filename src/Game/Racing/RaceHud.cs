using System.Globalization;
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Racing;

/// <summary>
/// What the race screen says beyond the place and the route guide's next checkpoint: the race clock from the Go, the
/// distance to the finish, a small map of the track with every car on it, and, when a result panel opens,
/// the player's place and time and each opponent's time or gap behind.
/// </summary>
public sealed class RaceHud : Component
{
    public Text? clock, checkpoint;
    /// <summary>Metres along the line of each checkpoint, in order, where each stands, and where the finish stands.</summary>
    public List<float> checkpoints = new();
    public List<Vector3> checkpointAt = new();
    public Vector3 finishAt;
    /// <summary>The result's place ("2nd of 5"), time (m:ss.cc) and one row per car, moved onto whichever panel opens.</summary>
    public SceneObject? results;
    public Text? ResultPlace, ResultTime;
    /// <summary>The race time the run's record holds once it has ended, if any: the time a best and a replay keep, so the
    /// result panel and NEW BEST show one figure.</summary>
    public Func<double?>? RecordedSeconds;
    public List<Text> standings = new();
    /// <summary>Colour of each opponent's dot on the map, by its place in the race's list.</summary>
    public List<Rgba> tints = new();

    private RacePlace? _place;
    private string _clockText = "";
    private int _checkStep = -1;
    private bool _filled;
    private Vector2[] _map = Array.Empty<Vector2>();
    private Vector2 _mapMin, _mapSize;

    protected override void Start()
    {
        _place = Engine.FindComponent<RacePlace>();
        // Every distance text the race can show, so driving makes none.
        float lap = _place != null && _place.line.Count > 1 ? _place.line.Count * 10f + 200f : 0f;
        for (int m = 0; m < 1000; m += 50) ToFinish(m);
        for (int m = 1000; m <= lap; m += 100) ToFinish(m);
    }

    /// <summary>m:ss.cc</summary>
    public static string Clock(double seconds)
    {
        seconds = Math.Max(0, seconds);
        int cs = (int)Math.Floor(seconds * 100 + 1e-6);
        return string.Create(CultureInfo.InvariantCulture, $"{cs / 6000}:{cs / 100 % 60:00}.{cs % 100:00}");
    }

    /// <summary>Live clock texts for every second of a quarter of an hour, made once, so a race makes none.</summary>
    private static readonly string[] LiveTexts = Enumerable.Range(0, 15 * 60 + 1)
        .Select(s => string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}")).ToArray();

    private static string LiveClock(double seconds)
    {
        int s = (int)Math.Max(0, seconds);
        return s < LiveTexts.Length ? LiveTexts[s] : string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    private readonly Dictionary<int, string> _toFinish = new();

    /// <summary>"2.3 km TO FINISH", "450 m TO FINISH"; each made when the race is built (see <see cref="Start"/>).</summary>
    private string ToFinish(int step)
    {
        if (_toFinish.TryGetValue(step, out var t)) return t;
        t = (step >= 1000 ? string.Create(CultureInfo.InvariantCulture, $"{step / 1000f:0.0} km") : string.Create(CultureInfo.InvariantCulture, $"{step} m")) + " TO FINISH";
        _toFinish[step] = t;
        return t;
    }

    /// <summary>1st, 2nd, 3rd, 4th...</summary>
    public static string Ordinal(int n) => n + (n % 100 is 11 or 12 or 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" });

    /// <summary>The player's race time: from the Go to its crossing, or to now while it races.</summary>
    public double PlayerTime()
    {
        if (_place == null || _place.GoTime < 0) return 0;
        var crossed = PlayerCrossing();
        return (crossed ?? Time.Time) - _place.GoTime;
    }

    private double? PlayerCrossing()
    {
        var name = GameManager.Instance?.ActivePlayer?.Name;
        var list = FailPassManager.instance?.crossings;
        if (name == null || list == null) return null;
        for (int i = 0; i < list.Count; i++) if (list[i].Name == name) return list[i].Time;
        return null;
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm?.ActivePlayer == null || _place == null) return;
        if (clock != null)
        {
            // Whole seconds while racing (a new text each frame would be garbage each frame); hundredths at the line.
            double time = PlayerTime();
            string t = PlayerCrossing() != null ? Clock(time) : LiveClock(time);
            if (t != _clockText) clock.Value = _clockText = t;
        }
        if (checkpoint != null)
        {
            float left = _place.MetresToFinish(gm.ActivePlayer);
            // In steps of 100 m (50 m in the last kilometre), so the text is made about once a second.
            int step = left >= 1000f ? (int)(left / 100f) * 100 : (int)(left / 50f) * 50;
            if (step != _checkStep)
            {
                _checkStep = step;
                // The next checkpoint and the way to it are the route guide's, by the arrow.
                checkpoint.Value = ToFinish(step);
            }
        }
        if (!_filled && (gm.completePanel is { ActiveSelf: true } || gm.FailPanel is { ActiveSelf: true })) FillResults(gm);
    }

    /// <summary>The place, the time and the standings, on the panel that opened.</summary>
    public void FillResults(GameManager gm)
    {
        if (_place == null || gm.ActivePlayer == null) return;
        _filled = true;
        var panel = gm.completePanel is { ActiveSelf: true } ? gm.completePanel : gm.FailPanel;
        var box = panel?.FindChild("ResultBox");
        if (results != null && box != null) results.SetParent(box);
        results?.SetActive(true);
        var order = _place.Order;
        int mine = 0;
        for (int i = 0; i < order.Count; i++) if (order[i] == gm.ActivePlayer) mine = i + 1;
        if (ResultPlace != null) ResultPlace.Value = $"{Ordinal(mine)} of {order.Count}";
        double myTime = RecordedSeconds?.Invoke() ?? PlayerTime();
        if (ResultTime != null) ResultTime.Value = Clock(myTime);
        var crossings = FailPassManager.instance?.crossings;
        double playerAt = PlayerCrossing() ?? Time.Time;
        for (int i = 0; i < standings.Count; i++)
        {
            if (i >= order.Count) { standings[i].Value = ""; continue; }
            var car = order[i];
            string who = car == gm.ActivePlayer ? "You" : "Car " + (IndexOf(gm, car) + 1).ToString(CultureInfo.InvariantCulture);
            string how;
            int at = crossings?.FindIndex(c => c.Name == car.Name) ?? -1;
            // The player's own line shows the panel's time: the crossing on the clock can differ from the run's by a step.
            if (car == gm.ActivePlayer && at >= 0) how = Clock(myTime);
            else if (at >= 0) how = Clock(crossings![at].Time - _place.GoTime);
            else if (_place.GapBehindPlayer(car, playerAt) is double gap) how = string.Create(CultureInfo.InvariantCulture, $"+{gap:0.0} s");
            else how = "racing";
            standings[i].Value = $"{Ordinal(i + 1),-5} {who,-7} {how}";
            standings[i].Color = car == gm.ActivePlayer ? new Rgba(1f, 0.8f, 0.3f) : new Rgba(0.92f, 0.92f, 0.92f);
        }
    }

    private static int IndexOf(GameManager gm, SceneObject car)
    {
        var list = gm.OpponentList();
        for (int i = 0; i < list.Count; i++) if (list[i] == car) return i;
        return 0;
    }

    /// <summary>The map: the track's outline with a dot for each car, the player's larger and on top.</summary>
    public Picture Map() => new("RaceMap", (p, r, tint) =>
    {
        var gm = GameManager.Instance;
        if (_place == null || gm?.ActivePlayer == null || _place.line.Count < 3) return;
        if (_map.Length == 0) Outline(_place.line);
        p.FillRect(r, new Rgba(0f, 0f, 0f, 0.45f * tint.A), 10f);
        float scale = MathF.Min((r.Width - 16f) / _mapSize.X, (r.Height - 16f) / _mapSize.Y);
        var origin = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f) - _mapSize * scale / 2f;
        // Kept inside the map's box: a car far off the course shows at its edge.
        Vector2 At(Vector3 w) => Vector2.Clamp(origin + new Vector2(w.X - _mapMin.X, _mapMin.Y + _mapSize.Y - w.Z) * scale,
            new Vector2(r.X + 6f, r.Y + 6f), new Vector2(r.X + r.Width - 6f, r.Y + r.Height - 6f));
        for (int i = 0; i < _map.Length; i++)
        {
            var a = _map[i];
            var b = _map[(i + 1) % _map.Length];
            p.Line(origin + a * scale, origin + b * scale, 3f, new Rgba(0.85f, 0.85f, 0.85f, 0.8f * tint.A));
        }
        var start = _place.line[0];
        p.FillCircle(At(start), 3.5f, new Rgba(1f, 1f, 1f, tint.A));
        var list = gm.OpponentList();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } e) continue;
            var c = i < tints.Count ? tints[i] : new Rgba(0.9f, 0.3f, 0.3f);
            p.FillCircle(At(e.Transform.Position), 4f, new Rgba(c.R, c.G, c.B, tint.A));
        }
        var me = At(gm.ActivePlayer.Transform.Position);
        p.FillCircle(me, 6.5f, new Rgba(0f, 0f, 0f, tint.A));
        p.FillCircle(me, 5f, new Rgba(1f, 0.8f, 0.2f, tint.A));
    });

    private void Outline(List<Vector3> line)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var q in line) { minX = MathF.Min(minX, q.X); maxX = MathF.Max(maxX, q.X); minZ = MathF.Min(minZ, q.Z); maxZ = MathF.Max(maxZ, q.Z); }
        _mapMin = new Vector2(minX, minZ);
        _mapSize = new Vector2(MathF.Max(1f, maxX - minX), MathF.Max(1f, maxZ - minZ));
        // Every fourth point is plenty at this size.
        var pts = new List<Vector2>();
        for (int i = 0; i < line.Count; i += 4) pts.Add(new Vector2(line[i].X - minX, maxZ - line[i].Z));
        _map = pts.ToArray();
    }
}
