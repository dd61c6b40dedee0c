using System.Numerics;
using Engine;
using Engine.UI;
using Nimbo.Text;

namespace Zandor;

/// <summary>
/// Tells the player, once a run, that progress cannot be saved: when a save of the preferences
/// does not reach the disk (a full disk, a file that takes no writes), a small card shows at the
/// top of the screen for a few seconds and lets every press through. It waits for the game's
/// screens, so that the boot's consent prompt does not cover it. The preferences keep what
/// was not written and try again at the next save point; the run's end says so on the console.
/// </summary>
public sealed class SaveFailureNotice : Component
{
    /// <summary>How long the card stays, on real time, before it fades.</summary>
    public const float ShowSeconds = 6f;

    public const float FadeSeconds = 0.4f;

    /// <summary>Above the popups, so an open popup does not hide it.</summary>
    public const int SortingOrder = PopupTemplates.SortingOrder + 1;

    private static readonly Vector2 CardSize = new(960, 230);
    private const float CardTop = 40;

    private static SaveFailureNotice? instance;

    private CanvasGroup? card;
    private float shownFor;

    static SaveFailureNotice() => GameHost.RegisterStateReset(static () => instance = null);

    /// <summary>The watcher of this run, once <see cref="Watch"/> made it.</summary>
    public static SaveFailureNotice? Instance => instance.Exists() ? instance : null;

    /// <summary>How many times the card has been shown in this run: at most once.</summary>
    public int TimesShown { get; private set; }

    /// <summary>The card's message while it shows.</summary>
    public Text? Message { get; private set; }

    /// <summary>Starts watching the saves for the rest of the run; a second call does nothing.</summary>
    public static void Watch()
    {
        if (instance.Exists()) return;
        var sceneObject = new SceneObject(typeof(SaveFailureNotice).FullName!);
        SceneObject.DontDestroyOnLoad(sceneObject);
        instance = sceneObject.AddComponent<SaveFailureNotice>();
    }

    protected override void Update()
    {
        if (card == null)
        {
            if (TimesShown == 0 && PlayerPrefs.SaveProblem != null && MainGameUiScene.Instance != null) Show();
            return;
        }
        shownFor += Time.UnscaledDeltaTime;
        card.Alpha = Math.Clamp(Math.Min(shownFor, ShowSeconds - shownFor) / FadeSeconds, 0, 1);
        if (shownFor < ShowSeconds) return;
        SceneObject.Destroy(card.SceneObject);
        card = null;
        Message = null;
    }

    private void Show()
    {
        TimesShown++;
        shownFor = 0;
        var canvas = RectTransform.Create("Notice", Transform);
        canvas.SceneObject.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = PopupTemplates.ReferenceResolution;
        scaler.MatchWidthOrHeight = 0;
        var safe = RectTransform.Create("Safe Area", canvas.Transform);
        var bounds = canvas.SceneObject.AddComponent<SetCanvasBounds>();
        bounds.panel = safe;
        bounds.ApplySafeArea(Screen.SafeArea);

        var look = new PopupLook();
        var rect = RectTransform.Create("Card", safe.Transform);
        rect.Place(new Vector2(0.5f, 1), CardSize, new Vector2(0, -CardTop - CardSize.Y / 2));
        look.Panel("Edge", rect.Transform, PopupLook.CardShade).RectTransform.Stretch(new Vector2(0, -12), Vector2.Zero);
        look.Panel("Face", rect.Transform, PopupLook.Card).RectTransform.Stretch();
        var text = UiFactory.CreateText("Message", rect.Transform, TextManager.Get(GameTexts.ProgressNotSaved), 44, TextAnchor.MiddleCenter, PopupLook.Ink);
        text.RaycastTarget = false;
        text.RectTransform.Stretch(new Vector2(48, 24), new Vector2(-48, -24));
        text.SceneObject.AddComponent<BoldText>();
        card = canvas.SceneObject.AddComponent<CanvasGroup>();
        card.BlocksRaycasts = false;
        card.Interactable = false;
        card.Alpha = 0;
        Message = text;
    }
}
