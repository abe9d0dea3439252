/*
 * Pages through the texts by alternating two tweens: ChangeText shrinks the panel, then
 * ActivateText sets the text and grows it again, and PageShown runs any extra step and advances
 * textCount. The guideState field holds the index of the next page that has an extra step, so it
 * moves through 3, 4 and 6. The next button stays locked from a press until the new page is fully
 * shown.
 */
using System.Numerics;
using Brewzle.Platform;
using Rillo;

namespace Brewzle.Game;

/// <summary>A paged text guide of the menu: one text at a time, revealing pictures on fixed pages, then the play button.</summary>
public sealed class GuideScreen : Component
{
    public enum GuideState : int { RequiredPotion = 3, Formula = 4, PlayButton = 6 }

    public GuideState guideState;
    public GameObject? panel;
    public Text? txtStatement;
    public Button? btnNext;
    public string[] statement = Array.Empty<string>();
    public GameObject[] disableObject = Array.Empty<GameObject>();
    public GameObject? potionRequired;
    public GameObject? potionFormula;
    public GameObject? playbutton;
    public GameObject? hand;
    public int textCount;

    protected override void Start()
    {
        guideState = GuideState.RequiredPotion;
        Disableitems();
        ActivateText();
    }

    public void Disableitems()
    {
        foreach (var o in disableObject) o?.SetActive(false);
    }

    public void ActivateText()
    {
        if (txtStatement != null && textCount < statement.Length) txtStatement.Value = statement[textCount];
        // No page can be skipped while the panel grows; the page-shown step takes presses again.
        if (btnNext != null) btnNext.Interactable = false;
        if (panel == null) { PageShown(); return; }
        panel.Transform.TweenScale(Vector3.One, 0.5f).WhenDone(PageShown);
    }

    private void PageShown()
    {
        // On page 3 this matches and GuideSystem moves guideState to 4, so page 4 matches next.
        // Page 5 then passes without a step, and page 6 brings the play button.
        if (textCount == (int)guideState) GuideSystem();
        // Advanced after the check, so textCount already names the coming page while the current
        // one is on show. With seven texts it stops at 6.
        textCount = Math.Clamp(textCount + 1, 0, Math.Max(0, statement.Length - 1));
        if (btnNext != null) btnNext.Interactable = true;
    }

    public void ChangeText()
    {
        // The button's flag doubles as a lock, so a call made during a tween is dropped too.
        if (btnNext != null && !btnNext.Interactable) return;
        // The count is one ahead, so 4 means that page 3, where the hand appeared, is being left.
        if (textCount == 4) hand?.SetActive(false);
        if (btnNext != null) btnNext.Interactable = false;
        if (panel == null) { ActivateText(); return; }
        panel.Transform.TweenScale(Vector3.Zero, 0.5f).WhenDone(ActivateText);
    }

    public void ClickSound() => AudioManager.AM?.PlayClip(ClipType.Click);

    public void GuideSystem()
    {
        switch (guideState)
        {
            case GuideState.RequiredPotion:
                hand?.SetActive(true);
                potionRequired?.Transform.Parent?.GameObject.SetActive(true);
                potionRequired?.SetActive(true);
                guideState = GuideState.Formula;
                break;
            case GuideState.Formula:
                if (potionRequired?.GetComponent<BreathEffect>() is { } b1) b1.Enabled = false;
                potionFormula?.SetActive(true);
                guideState = GuideState.PlayButton;
                break;
            case GuideState.PlayButton:
                if (potionFormula?.GetComponent<BreathEffect>() is { } b2) b2.Enabled = false;
                btnNext?.GameObject.SetActive(false);
                playbutton?.SetActive(true);
                break;
        }
    }
}
