using Offroad.Game.Flow;
using Offroad.Platform.Core;
using Offroad.Platform.Tweens;
using Offroad.Platform.Ui;

namespace Offroad.Game.Menu;

/// <summary>
/// The story level list: on every showing, opens the levels the stored progress reaches and makes the newest one pulse.
/// "levels" holds the next level's number; a value past the list (11 after finishing level 10 from 9) opens all ten.
/// </summary>
public class LevelsLockSys : Component
{
    public List<SceneObject> LevelButton = new();
    public List<SceneObject> LockImage = new();
    public SceneObject? LevelButton1;
    public int a;

    private Tween? _pulse;

    protected override void OnEnable()
    {
        a = UnlockBound();
        unlock(a);
        if (a == 1 && LevelButton1 != null) Highlight(LevelButton1);
    }

    /// <summary>The unlock bound for the stored progress.</summary>
    protected virtual int UnlockBound() => Math.Min(Engine.Prefs.GetInt(PrefKeys.Levels) + 1, LevelButton.Count + 1);

    /// <summary>Opens entries 0 to a - 2 and highlights the last of them, the newest open level.</summary>
    public void unlock(int a)
    {
        for (int i = 0; i <= a - 2 && i < LevelButton.Count; i++)
        {
            if (i < LockImage.Count) LockImage[i].SetActive(false);
            var button = LevelButton[i].GetComponent<Button>();
            if (button != null) button.Interactable = true;
        }
        if (a >= 2 && a - 2 < LevelButton.Count) Highlight(LevelButton[a - 2]);
    }

    // One newest level pulses at a time: a new showing replaces the earlier pulse rather than stacking another on it.
    private void Highlight(SceneObject button)
    {
        button.GetChild(0)?.SetActive(true);
        button.GetChild(1)?.SetActive(false);
        if (_pulse != null && _pulse.IsActive)
        {
            var old = _pulse.Target;
            _pulse.Kill();
            if (old != null && old != button) old.Transform.LocalScale = System.Numerics.Vector3.One;
        }
        // The pulse is about the button's full size and starts once its pop-in has brought it there: started
        // earlier it would take the half-grown (or zero) scale of a button still popping in as its rest.
        float popIn = GetComponent<LevelAnimation>()?.PopInEnd(button) ?? 0f;
        _pulse = Tweens.ShakeScale(button, 0.75f, 0.05f, 10, 90f, fadeOut: true, about: System.Numerics.Vector3.One)
            .SetDelay(Math.Max(PulseDelay, popIn))
            .SetEase(Ease.InOutBack)
            .SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>Seconds from a showing to the newest level's pulse, unless its pop-in ends later.</summary>
    public const float PulseDelay = 1f;

    /// <summary>The running pulse, for tests.</summary>
    public Tween? Pulse => _pulse;
}

/// <summary>The racing list: "levelsRacing" counts races passed; entry 0 is race 2, and a stored 10 stays 10.</summary>
public sealed class LevelsLockSysRacing : LevelsLockSys
{
    protected override int UnlockBound()
    {
        int stored = Engine.Prefs.GetInt(PrefKeys.LevelsRacing);
        return stored == GameLimits.RaceCount ? GameLimits.RaceCount : stored + 1;
    }
}
