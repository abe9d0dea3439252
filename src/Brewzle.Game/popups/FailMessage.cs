using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>
/// The fail popup's message says what ended the level: the pot overflowed while pouring, or the creature dropped in
/// was not the one the cure needed. Chosen each time the popup opens.
/// </summary>
public sealed class FailMessage : Component
{
    public const string Overflowed = "The pot overflowed! Stop at the line next time.";
    public const string NotCured = "The zombie is still a zombie. Try again?";

    public Text? text;

    protected override void OnEnable()
    {
        if (text != null) text.Value = Gameplay.instance is { IsPotionOverFlow: true } ? Overflowed : NotCured;
    }
}
