using System.Globalization;
using System.Numerics;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Racing;

/// <summary>The player's place in the race ("POS 3/6"), from how far round the line each car has come.</summary>
public sealed class RacePlace : Component
{
    public Text? label;
    /// <summary>The race's line, in driving order from the start line.</summary>
    public List<Vector3> line = new();

    private readonly Dictionary<SceneObject, (int Index, int Laps)> _cars = new();

    /// <summary>1 for the lead.</summary>
    public int Place { get; private set; }
    public int Cars { get; private set; }

    // Every frame, so it walks lists without closures or iterators and writes the label only when the place moves.
    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm?.ActivePlayer == null || line.Count < 2) return;
        var crossed = FailPassManager.instance?.crossings;
        var player = gm.ActivePlayer;
        float mine = Progress(player);
        int place = 1, cars = 1;
        int playerAt = CrossedAt(crossed, player.Name);
        var enemies = gm.OpponentList();
        for (int k = 0; k < enemies.Count; k++)
        {
            var e = enemies[k];
            if (e == null) continue;
            cars++;
            int at = CrossedAt(crossed, e.Name);
            if (playerAt >= 0) { if (at >= 0 && at < playerAt) place++; }
            else if (at >= 0 || Progress(e) > mine) place++;
        }
        bool changed = place != Place || cars != Cars;
        Place = place;
        Cars = cars;
        if (label != null && (changed || label.Value.Length == 0)) label.Value = string.Create(CultureInfo.InvariantCulture, $"POS {place}/{cars}");
    }

    private static int CrossedAt(List<(string Name, double Time)>? crossed, string name)
    {
        if (crossed == null) return -1;
        for (int i = 0; i < crossed.Count; i++) if (crossed[i].Name == name) return i;
        return -1;
    }

    /// <summary>Points of the line passed, laps included; a car off the scene (wrecked) keeps its last.</summary>
    private float Progress(SceneObject car)
    {
        int n = line.Count;
        _cars.TryGetValue(car, out var s);
        if (car.ActiveInHierarchy)
        {
            var p = car.Transform.Position;
            int best = s.Index;
            float bestD = float.MaxValue;
            for (int k = -4; k <= 12; k++)
            {
                int i = ((s.Index + k) % n + n) % n;
                float d = new Vector2(line[i].X - p.X, line[i].Z - p.Z).LengthSquared();
                if (d < bestD) { bestD = d; best = i; }
            }
            if (best < s.Index - n / 2) s.Laps++;
            else if (best > s.Index + n / 2) s.Laps--;
            s.Index = best;
            _cars[car] = s;
        }
        return s.Laps * n + s.Index;
    }
}
