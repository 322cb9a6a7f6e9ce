using System.Collections;
using Offroad.Platform.Core;
using Offroad.Platform.Ui;

namespace Offroad.Game.Flow;

/// <summary>The loading screens' bar, the same for the story and the racing menu.</summary>
public static class LoadingBar
{
    /// <summary>The bar's value past which the scene is asked for.</summary>
    public const float Full = 95f;

    /// <summary>
    /// Fills BAR at RATE units a second of scaled time (a pause holds it) and, once it is seen past <see cref="Full"/>,
    /// loads SCENE in the background. With no bar the scene is asked for at once.
    /// </summary>
    public static IEnumerator Fill(Engine engine, Slider? bar, float rate, int scene)
    {
        while (true)
        {
            if (bar == null || bar.Value > Full)
            {
                engine.Scenes.LoadSceneAsync(scene);
                yield break;
            }
            bar.Value += engine.Clock.DeltaTime * rate;
            yield return null;
        }
    }
}
