using Brewzle.Platform;

namespace Rillo;

/// <summary>Animates a spawner's fill colour: every <see cref="Delay"/> seconds a colour picked from <see cref="Colors"/>.</summary>
public sealed class ColorPicker : Component
{
    public Rillo_Spawner? W2D;
    public float Delay;
    public Colour[]? Colors;
    private float delta;

    protected override void Update()
    {
        if (delta >= Delay)
        {
            if (Colors != null && Colors.Length > 0 && W2D != null)
            {
                W2D.FillColor = Colors[Random.Range(0, Colors.Length)];
                delta = 0f;
            }
        }
        else delta += Time.DeltaTime;
    }
}
