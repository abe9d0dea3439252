/*
 * Drives the tutorial as a chain of states. LateUpdate watches for the condition that ends the
 * current state and moves currentState on; SwitchState then shows what the new state needs, mostly
 * after an Invoke delay that gives the panel time to shrink. SwitchState reads currentState when
 * it runs, not when it is scheduled, so the state must be set before the call. The early steps
 * depend on the spawners' drop counts, the picture step on a timer, and the last ones on
 * Gameplay's second screen and its success state.
 */
using System.Numerics;
using Brewzle.Platform;
using Rillo;

namespace Brewzle.Game;

/// <summary>
/// Walks the player through the tutorial level: pour the right potion, then the left one, look at the target's
/// picture, press the test button, drag the required creature into the pot.
/// </summary>
public sealed class GameplayGuide : Component
{
    public enum GuideState : int { None = 0, RightButton = 1, LeftButton = 2, ReferenceImage = 3, TestButton = 4, RequiredItem = 5, DragItem = 6, DisableGuide = 7 }

    /// <summary>The guide stops a potion's pour once more than this many of its drops are out.</summary>
    public const int PourCutOff = 60;

    /// <summary>Canvas reference pixels per world unit (the view is 10.4 units and 1080 pixels wide).</summary>
    private const float WorldToCanvas = 1080f / 10.4f;

    /// <summary>
    /// Entries 0 to 3 are the texts for pouring, the reference picture, the test button and
    /// dragging. The left pour keeps the text of the right one, and a missing entry shows as empty
    /// text.
    /// </summary>
    public string[] statement = Array.Empty<string>();
    public Text? txtStatement;
    public GameObject? panel;
    public Rillo_Spawner? rightspawaner, leftspawaner;
    public GameObject? rightHand, leftHand;
    public Image? rightButton, leftButton;
    public GameObject? referenceImage;
    public GameObject? testbutton;
    public AnimalManager? animalManager;
    public GameObject? startPos;
    public GameObject? hand;
    public GuideState currentState;
    /// <summary>
    /// Raised by DeleayInComplete; LateUpdate leaves the picture step only once this is true.
    /// </summary>
    public bool isStateComplete;
    public Vector3 endPos;

    protected override void Start()
    {
        currentState = GuideState.RightButton;
        Invoke(nameof(SwitchState), 2f);
    }

    private string Statement(int i) => i < statement.Length ? statement[i] : "";
    private void SetText(string s) { if (txtStatement != null) txtStatement.Value = s; }

    /// <summary>Whether a pour button takes presses, by the pointer and by its keys alike.</summary>
    private static void TakesPresses(Image? button, bool on)
    {
        if (button == null) return;
        button.RaycastTarget = on;
        if (button.GetComponent<KeyBinding>() is { } keys) keys.Enabled = on;
    }

    private static void SetPulse(GameObject? go, bool on)
    {
        var b = go?.GetComponent<BreathEffect>();
        if (b != null) b.Enabled = on;
    }

    private void ScalePanel(float to, Action? then = null)
    {
        // Without a panel the follow-up runs at once, so whatever it reveals still appears and the
        // tutorial does not stall.
        if (panel == null) { then?.Invoke(); return; }
        var t = panel.Transform.TweenScale(new Vector3(to, to, to), 0.5f);
        if (then != null) t.WhenDone(then);
    }

    protected override void LateUpdate()
    {
        // Runs after all other per-frame work; the first rule that holds fires.
        if (currentState == GuideState.RightButton && rightspawaner != null && rightspawaner.currIndex > PourCutOff)
        {
            // No delay here: the same frame closes the right button and opens the left one.
            currentState = GuideState.LeftButton;
            SwitchState();
        }
        else if (currentState == GuideState.LeftButton && leftspawaner != null && leftspawaner.currIndex > PourCutOff)
        {
            SetPulse(txtStatement?.GameObject, false);
            leftspawaner.SetPointState(false);
            TakesPresses(leftButton, false);
            leftHand?.SetActive(false);
            ScalePanel(0f);
            // The state moves on now although SwitchState runs a second later; otherwise this
            // branch would match again on the next frame and schedule the call repeatedly.
            currentState = GuideState.ReferenceImage;
            Invoke(nameof(SwitchState), 1f);
        }
        else if (currentState == GuideState.ReferenceImage && isStateComplete)
        {
            SetPulse(referenceImage, false);
            ScalePanel(0f);
            currentState = GuideState.TestButton;
            Invoke(nameof(SwitchState), 1.5f);
        }
        else if (currentState == GuideState.TestButton && Gameplay.instance?.screen2 is { ActiveInHierarchy: true })
        {
            // Up by 2 world units; a panel on the canvas moves by the same distance on screen.
            if (panel != null) panel.Transform.Position += new Vector3(0f, panel.Transform is RectTransform ? 2f * WorldToCanvas : 2f, 0f);
            // Hidden while the panel changes place; the DragItem step shows it again with the new
            // text.
            txtStatement?.Transform.Parent?.GameObject.SetActive(false);
            currentState = GuideState.DragItem;
            Invoke(nameof(SwitchState), 1f);
        }
        else if (Gameplay.instance?.gameState == GameState.Success && currentState != GuideState.DisableGuide)
        {
            // Success can end the guide from any other state, provided none of the earlier rules
            // matches in this frame. The state check makes this happen once.
            ScalePanel(0f);
            hand?.SetActive(false);
            currentState = GuideState.DisableGuide;
            Invoke(nameof(SwitchState), 1f);
        }
    }

    public void SwitchState()
    {
        switch (currentState)
        {
            case GuideState.RightButton:
                SetText(Statement(0));
                TakesPresses(rightButton, true);
                rightHand?.SetActive(true);
                break;
            case GuideState.LeftButton:
                rightspawaner?.SetPointState(false);
                TakesPresses(rightButton, false);
                rightHand?.SetActive(false);
                TakesPresses(leftButton, true);
                leftHand?.SetActive(true);
                break;
            case GuideState.ReferenceImage:
                SetText(Statement(1));
                // The picture appears only when the panel has finished growing.
                ScalePanel(1f, () => referenceImage?.SetActive(true));
                // The five seconds count from the start of the half-second growth, so the picture
                // is on show for about 4.5 seconds before the step can end.
                Invoke(nameof(DeleayInComplete), 5f);
                break;
            case GuideState.TestButton:
                SetText(Statement(2));
                ScalePanel(1f, () => testbutton?.SetActive(true));
                break;
            case GuideState.DragItem:
                SetText(Statement(3));
                txtStatement?.Transform.Parent?.GameObject.SetActive(true);
                if (animalManager != null)
                {
                    var slots = animalManager.creatureOnTable;
                    // Slots other than jarIndex lose their colliders, so their creatures can no
                    // longer enter the drop trigger that Item needs before it lets one fall.
                    for (int i = 0; i < slots.Count; i++)
                        if (i != animalManager.jarIndex && slots[i].GetComponent<Collider2D>() is { } c) c.Enabled = false;
                    // The guard keeps a bad index from throwing; endPos then stays as it was.
                    if (animalManager.jarIndex >= 0 && animalManager.jarIndex < slots.Count)
                        endPos = slots[animalManager.jarIndex].Transform.Position;
                }
                // Started after endPos is set, because the routine places the hand there first.
                StartRoutine(AnimateInLoop());
                hand?.SetActive(true);
                break;
            case GuideState.DisableGuide:
                GameObject.SetActive(false);
                break;
        }
    }

    public void DeleayInComplete() => isStateComplete = true;

    /// <summary>
    /// Despite the names, the hand sets out from endPos, the creature's place, and travels to
    /// startPos. One pass takes 3.5 seconds: hold 1, move 1, hold 1, return 0.5. Without a startPos
    /// the hand stays where it is.
    /// </summary>
    public IEnumerator<Wait> AnimateInLoop()
    {
        if (hand == null) yield break;
        var holdOne = Wait.Seconds(1f);
        while (true)
        {
            hand.Transform.Position = endPos;
            yield return holdOne;
            var to = startPos?.Transform.Position ?? endPos;
            hand.Transform.TweenPosition(to, 1f);
            // The tween is not awaited, so this wait has to match its duration; a shorter one
            // would cut into the hold that follows.
            yield return Wait.Seconds(1f);
            yield return holdOne;
            hand.Transform.TweenPosition(endPos, 0.5f);
            yield return Wait.Seconds(0.5f);
        }
    }

    public void DisablePanel() => ScalePanel(0f);
}
