using Brewzle.Platform;
using Rillo;

/// <summary>Swings a spawner's fill alpha up and down by 0.01 per frame.</summary>
public sealed class AlphaChannelPicker : Component
{
    public Rillo_Spawner? WSpawner;
    private Colour color;
    private int wise = 1;

    protected internal override void Update()
    {
        if (WSpawner == null) return;
        var c = WSpawner.FillColor;
        c.a = c.a + wise * 0.01f;
        color = c;
        if (c.a >= 1f || c.a <= 0f) wise = -wise;
        WSpawner.FillColor = c;
    }

    public Colour Color => color;
}
