using System.Collections;
using System.Globalization;
using Offroad.Platform.Core;
using Offroad.Platform.Timing;
using Offroad.Platform.Ui;

namespace Offroad.Game.Story;

/// <summary>
/// The level's countdown on screen: 280 s from its first frame, in scaled time (a pause freezes it), shown as
/// minutes and seconds; when it runs out the level fails 2.1 s later. It is not held at zero: below it both
/// fields read negative.
/// </summary>
public sealed class BuggyLevelTime : Component
{
    public static BuggyLevelTime? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly EngineLocal<BuggyLevelTime?> InstanceSlot = new();

    public Text? levelTime;
    public string str = "";
    public float timer;
    public float timerMinuts, timerSeconds;
    public bool isTimer;
    public bool fail;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Writes the start time.</summary>
    public void LevelsTimer()
    {
        if (levelTime != null) levelTime.Value = "280";
    }

    protected override void Start()
    {
        LevelsTimer();
        str = levelTime?.Value ?? "280";
        timer = int.TryParse(str, NumberStyles.Integer, CultureInfo.InvariantCulture, out int t) ? t : 0;
        isTimer = true;
    }

    protected override void Update()
    {
        timer -= Time.DeltaTime;
        timerMinuts = MathF.Floor(timer / 60f);
        timerSeconds = MathF.Floor(timer % 60f);
        if (levelTime != null) levelTime.Value = Display(timerMinuts, timerSeconds);
        if (timer <= 0f && isTimer)
        {
            isTimer = false;
            if (!fail) StartRoutine(Expire());
        }
    }

    /// <summary>The two fields, each with at least two digits, joined by a colon.</summary>
    public static string Display(float minutes, float seconds) =>
        minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);

    private IEnumerator Expire()
    {
        fail = true;
        yield return Wait.Seconds(2.1f);
        GameManagerController.Instance?.FailBecause(FailReason.TimeRanOut);
    }
}
