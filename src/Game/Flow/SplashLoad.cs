using System.Collections;
using Offroad.Platform.Core;
using Offroad.Platform.Timing;
using Offroad.Platform.Ui;

namespace Offroad.Game.Flow;

/// <summary>The splash's progress bar: fills at a fixed rate and hands over to the main menu once past 99.</summary>
public sealed class SplashLoad : Component
{
    public Slider? slide;
    public Text? percentageText;
    public float slideValue;

    /// <summary>The progress past which the main menu loads.</summary>
    public const float HandOverAt = 99f;

    /// <summary>The bar's rate as the splash sets it: about three seconds from start to menu.</summary>
    public const float DefaultRate = 34f;

    /// <summary>Progress units per second of frame time (a rate, whatever its name says).</summary>
    public float duration = DefaultRate;

    public Routine? mySplash;

    protected override void Start() => mySplash = StartRoutine(LoadScene());

    private IEnumerator LoadScene()
    {
        while (true)
        {
            if (slideValue > HandOverAt)
            {
                Engine.Scenes.LoadScene(GameScenes.MainMenu);
                StopRoutine(mySplash);
                yield break;
            }
            slideValue += Time.DeltaTime * duration;
            if (percentageText != null) percentageText.Value = ((int)slideValue).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
            if (slide != null) slide.Value = slideValue;
            yield return null;
        }
    }
}
