using System.Globalization;
using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// The star bar: fills to a value in 3 s, lights each star whose threshold the fill passes (one a frame at most),
/// then sends the lit stars one by one to the coin counter. The flight is decoration: it credits nothing. With star
/// and threshold arrays of different lengths, the stars that have a threshold take part.
/// </summary>
public sealed class ProgressBar : Component
{
    public Image? progressImage;
    public Image[] star = Array.Empty<Image>();
    /// <summary>Per star, the fill it must exceed to light; ascending.</summary>
    public float[] starValue = Array.Empty<float>();

    /// <summary>Seconds the bar takes to fill, the pause before the stars fly, and the time between two stars.</summary>
    public const float FillSeconds = 3f, PauseSeconds = 1f, StarEverySeconds = 1.5f, FlightSeconds = 1f;
    /// <summary>The scale a lit star grows to.</summary>
    public const float LitScale = 1.5f;

    /// <summary>Stars lit by the last fill.</summary>
    public int Lit { get; private set; }

    private Routine? _fill;

    /// <summary>Shows the bar and fills it to <paramref name="barValue"/> (0..1).</summary>
    public void SetProgressBar(float barValue)
    {
        Log.Info("barValue " + barValue.ToString(CultureInfo.InvariantCulture));
        GameObject.SetActive(true);
        StopRoutine(_fill);
        _fill = StartRoutine(FillBar(barValue));
    }

    /// <summary>The stars taking part: as many as there are both stars and thresholds.</summary>
    public int StarCount => Math.Min(star.Length, starValue.Length);

    public IEnumerator<Wait> FillBar(float value)
    {
        foreach (var s in star)
        {
            if (s == null) continue;
            s.GameObject.SetActive(true);
            s.Transform.LocalScale = Vector3.Zero;
        }
        int n = StarCount;
        float t = 0f;
        int lit = 0, k = 0;
        Lit = 0;
        do
        {
            t += Time.DeltaTime / FillSeconds;
            float fill = value * Mathf.Clamp01(t);
            if (progressImage != null) progressImage.FillAmount = fill;
            if (k < n && starValue[k] < fill)
            {
                star[k]?.Transform.TweenScale(LitScale, 0.5f);
                k++;
                Lit = ++lit;
            }
            yield return Wait.EndOfFrame;
        } while (t <= 1f);
        yield return Wait.Seconds(PauseSeconds);
        for (int i = 0; i < lit; i++)
        {
            if (star[i] != null) ShootStar(star[i]);
            yield return Wait.Seconds(StarEverySeconds);
        }
    }

    /// <summary>Flies a copy of <paramref name="s"/> from where it is to the coin counter, turning it; the star itself hides.</summary>
    public void ShootStar(Image s)
    {
        var top = Transform.Root;
        var copy = Instantiate(s.GameObject, top);
        copy.Name = s.GameObject.Name + "Flying";
        copy.Transform.Position = s.Transform.Position;
        copy.Transform.LocalScale = s.Transform.LocalScale;
        copy.Transform.SetAsLastSibling();
        s.GameObject.SetActive(false);
        var target = UiManager.instane?.currencyManager?.coinImage?.Transform;
        var to = target?.Position ?? copy.Transform.Position;
        copy.Transform.TweenPosition(to, FlightSeconds).WhenDone(() => { if (!copy.IsDestroyed) Destroy(copy); });
        copy.Transform.TweenRotation(new Vector3(0, 0, 180), FlightSeconds);
    }
}
