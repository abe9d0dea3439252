using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>The loading overlay: loads a scene by build index and shows the progress in its bar.</summary>
public sealed class LoadingScreen : Component
{
    public Image? slider;

    /// <summary>Asks for a scene change: the overlay from "LoadingScreen/Loading", sent "LoadLevel" with the index.</summary>
    public static void Request(Engine engine, int buildIndex)
    {
        var overlay = engine.Resources.Instantiate("LoadingScreen/Loading");
        if (overlay == null) return;
        overlay.SendMessage("LoadLevel", buildIndex);
    }

    /// <summary>The bar's fill for a load progress: a load waiting to be switched in stops at 0.9, so the bar is full from there.</summary>
    public static float BarFill(float progress) => Mathf.Clamp01(progress / 0.9f);

    public void LoadLevel(int sceneindex) => StartRoutine(LoadAsyncrounus(sceneindex));

    public IEnumerator<Wait> LoadAsyncrounus(int index)
    {
        var op = Engine.Scenes.LoadSceneAsync(index);
        while (!op.IsDone)
        {
            if (slider != null) slider.FillAmount = BarFill(op.Progress);
            yield return Wait.NextFrame;
        }
    }
}
