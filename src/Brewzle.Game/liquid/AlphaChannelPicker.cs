using Brewzle.Platform;
using Rillo;

/// <summary>Swings a spawner's fill alpha up and down by 0.01 per frame, turning once it has reached 1 or 0.</summary>
public sealed class AlphaChannelPicker : Component
{
    public Rillo_Spawner? WSpawner;
    private Colour color;
    private int wise = 1;

    protected override void Update()
    {
        if (WSpawner == null) return;
        var c = WSpawner.FillColor;
        c.a = c.a + wise * 0.01f;
        color = c;
        // turns at the end it is heading for only: an alpha that starts at 1 (or 0) would otherwise turn back and
        // forth on the spot
        if ((c.a >= 1f && wise > 0) || (c.a <= 0f && wise < 0)) wise = -wise;
        WSpawner.FillColor = c;
    }

    public Colour Color => color;
}
