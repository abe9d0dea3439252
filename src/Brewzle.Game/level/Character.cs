using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>Picks which of its child looks a character shows in the current level.</summary>
public sealed class Character : Component
{
    public Animator? animator;

    protected override void Start()
    {
        animator?.SetFloat("Switch", Random.Range(0f, 1f));
        int level = StoredProgress.Level(Engine.Prefs);
        int n = Transform.ChildCount;
        // With fewer than two looks the rule below would divide by zero: show the first (if any).
        int index = n < 2 ? 0 : Mod(level - 1, n - 1);
        if (n > 0) Transform.GetChild(index).GameObject.SetActive(true);
    }

    private static int Mod(int a, int m) => ((a % m) + m) % m;
}
