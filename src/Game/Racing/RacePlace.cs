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

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm?.ActivePlayer == null || line.Count < 2) return;
        var crossed = FailPassManager.instance?.crossings;
        float mine = Progress(gm.ActivePlayer);
        int place = 1, cars = 1;
        bool playerDone = crossed != null && crossed.Exists(c => c.Name == gm.ActivePlayer.Name);
        foreach (var e in gm.Enemies())
        {
            cars++;
            bool done = crossed != null && crossed.Exists(c => c.Name == e.Name);
            if (playerDone) { if (done && crossed!.FindIndex(c => c.Name == e.Name) < crossed.FindIndex(c => c.Name == gm.ActivePlayer.Name)) place++; }
            else if (done || Progress(e) > mine) place++;
        }
        Place = place;
        Cars = cars;
        if (label != null) label.Value = string.Create(CultureInfo.InvariantCulture, $"POS {place}/{cars}");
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
