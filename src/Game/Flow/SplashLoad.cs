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

    /// <summary>Progress units per second of frame time (a rate, whatever its name says).</summary>
    public float duration = 34f;

    public Routine? mySplash;

    protected override void Start() => mySplash = StartRoutine(LoadScene());

    private IEnumerator LoadScene()
    {
        while (true)
        {
            if (slideValue > 99f)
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
