using System.Numerics;
using Brewzle.Platform;

namespace Brewzle.Game;

/// <summary>The screen fade: opaque black at once, then clear over 1 s.</summary>
public sealed class FadeEffect : Component
{
    public static FadeEffect? instance;
    public Image? image;

    static FadeEffect() => GameStatics.OnReset(() => instance = null);

    protected override void Awake() => instance = this;

    public void FadeOut()
    {
        if (image == null) return;
        image.Color = Colour.Black;
        image.TweenColour(new Colour(0, 0, 0, 0), 1f);
    }
}

/// <summary>Sets the animator triggers of the pipes, the potion button and the table.</summary>
public sealed class AnimationManager : Component
{
    public static AnimationManager? AnimM;
    public Animator? pipeAnimator, potionButtonAnimator, tableAnimator;

    static AnimationManager() => GameStatics.OnReset(() => AnimM = null);

    protected override void Awake() => AnimM = this;

    public void PipeAnimationState(bool state) => pipeAnimator?.SetTrigger(state ? "PipeEnable" : "PipeDisable");
    public void PotionButtonState(bool state) => potionButtonAnimator?.SetTrigger(state ? "PotionButtonEnableTrigger" : "PotionButtonDisableTrigger");
    public void TableAnimatorState(bool state) => tableAnimator?.SetTrigger(state ? "TableEnable" : "TableDisbale");
}

/// <summary>Slides the two pipes and their pour buttons in when the level starts.</summary>
public sealed class GamePlayScreen : Component
{
    public GameObject? leftPipe, rightPipe;
    public RectTransform? leftPipeButton, rightPipeButton;

    protected override void Start()
    {
        PipeAnimationState(true);
        PipeButtonAnimationState(true);
    }

    public void PipeAnimationState(bool state)
    {
        leftPipe?.Transform.TweenPositionX(state ? -3.1f : -8f, 1f);
        rightPipe?.Transform.TweenPositionX(state ? 3.1f : 8f, 1f);
    }

    public void PipeButtonAnimationState(bool state)
    {
        leftPipeButton?.TweenAnchoredX(state ? 100f : -200f, 1f);
        rightPipeButton?.TweenAnchoredX(state ? -100f : 200f, 1f);
    }
}

/// <summary>Holds a reference to the level controller.</summary>
public sealed class GameManager : Component
{
    public static GameManager? GM;
    public Gameplay? gameplay;
    static GameManager() => GameStatics.OnReset(() => GM = null);
    protected override void Awake() => GM = this;
}

/// <summary>The level's hint dialogs.</summary>
public sealed class DialogManager : Component
{
    public static DialogManager? instance;
    public GameObject? outOfFlow, miss, pourPotion, matchPotion;
    static DialogManager() => GameStatics.OnReset(() => instance = null);
    protected override void Awake() => instance = this;

    public void OutOfFlow()
    {
        miss?.SetActive(false);
        outOfFlow?.SetActive(true);
    }
}

/// <summary>A hint that hides itself <see cref="disableTime"/> seconds after it is shown.</summary>
public sealed class Dialog : Component
{
    public float disableTime = 1f;

    protected override void OnEnable() => StartRoutine(HideLater());

    private IEnumerator<Wait> HideLater()
    {
        yield return Wait.Seconds(disableTime);
        GameObject.SetActive(false);
    }
}

/// <summary>Pulses the object's scale between rest − range and rest + range.</summary>
public sealed class BreathEffect : Component
{
    public float range;
    public float speed = 1f;
    public Vector3 actionVector, startVector, endVector;
    private float _start;

    protected override void Start()
    {
        actionVector = Transform.LocalScale;
        _start = Time.Time;
    }

    protected override void Update()
    {
        startVector = actionVector - Vector3.One * range;
        endVector = actionVector + Vector3.One * range;
        Transform.LocalScale = Vector3.Lerp(startVector, endVector, MathF.Abs(MathF.Sin((Time.Time - _start) * speed)));
    }
}

/// <summary>Sways the object's position along <see cref="direction"/>.</summary>
public sealed class MotionEffect : Component
{
    public float range;
    public float speed = 1f;
    public Vector3 direction;
    public Vector3 actionVector, startVector, endVector;
    private float _start;

    protected override void Start()
    {
        actionVector = Transform.Position;
        _start = Time.Time;
    }

    protected override void Update()
    {
        startVector = actionVector - direction * range;
        endVector = actionVector + direction * range;
        Transform.Position = Vector3.Lerp(startVector, endVector, MathF.Abs(MathF.Sin((Time.Time - _start) * speed)));
    }
}

/// <summary>Fits the camera to the screen: shows exactly <see cref="width"/> world units across.</summary>
public sealed class CameraSizeHandler : Component
{
    public Camera? cam;
    public float height, width;
    public bool keepBottomPos = true;
    public float posDiff;
    public Vector3 targetPos;

    protected override void Start() => UpdateCameraSize();

    public void UpdateCameraSize()
    {
        if (cam == null) return;
        float size = width / Engine.Screen.Width * Engine.Screen.Height * 0.5f;
        if (size >= 9.24f)
        {
            cam.OrthographicSize = size;
            UpdatePosition();
        }
        else
        {
            // Views a little wider than the layout (letterboxing rounds to whole pixels): the camera keeps its size
            // and the gameplay canvas keeps covering the view at its reference size, whose anchors the UI is laid
            // out by (a size in world units would gather every anchored control in one corner).
            Log.Info("UpdateCameraSize");
            var canvas = UiManager.instane?.gameplayCanvas;
            if (canvas != null) canvas.SizeDelta = new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
        }
    }

    public void UpdatePosition()
    {
        if (cam == null) return;
        posDiff = height * 0.5f - cam.OrthographicSize;
        targetPos = Transform.Position - new Vector3(0, 1, 0) * posDiff;
        if (keepBottomPos) Transform.Position = targetPos;
    }
}

#pragma warning disable CS8981 // the developer aid keeps its lower-case name
/// <summary>Developer aid: shows the next pot of a list.</summary>
public sealed class potswitch : Component
{
    public GameObject[] pot = Array.Empty<GameObject>();
    public int currpot;

    public void @switch()
    {
        if (currpot + 1 >= pot.Length) { Log.Warning("potswitch: already at the last pot"); return; }
        pot[currpot].SetActive(false);
        currpot++;
        pot[currpot].SetActive(true);
    }
}
#pragma warning restore CS8981

/// <summary>Developer aid: colours an image from hue, saturation and value sliders.</summary>
public sealed class TestClass : Component
{
    public float m_Hue, m_Saturation, m_Value;
    public Slider? m_SliderHue, m_SliderSaturation, m_SliderValue;
    public Image? m_Renderer;

    protected override void Start()
    {
        foreach (var s in new[] { m_SliderHue, m_SliderSaturation, m_SliderValue })
            if (s != null) { s.MinValue = 0f; s.MaxValue = 1f; }
    }

    protected override void Update()
    {
        m_Hue = m_SliderHue?.Value ?? m_Hue;
        m_Saturation = m_SliderSaturation?.Value ?? m_Saturation;
        m_Value = m_SliderValue?.Value ?? m_Value;
        if (m_Renderer != null) m_Renderer.Color = Colour.HSVToRGB(m_Hue, m_Saturation, m_Value);
    }
}

#pragma warning disable CS8981 // the developer aid keeps its lower-case name
/// <summary>Developer aid: while <see cref="TakeAShot"/> is on, each press of the space key saves a capture at twice the screen's size.</summary>
public sealed class screenshot : Component
{
    public bool TakeAShot;

    protected override void Update()
    {
        if (!TakeAShot || !Engine.Input.GetKeyDown(Key.Space)) return;
        var name = "shot_" + Time.Time.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";
        Engine.Rendering.RequestCapture(Path.Combine(Engine.App.PersistentDataPath, "screenshots", name), 2);
    }
}
#pragma warning restore CS8981
