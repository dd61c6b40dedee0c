using System.Numerics;
using Engine;
using Engine.UI;
using Nimbo.Text;

namespace Zandor;

/// <summary>
/// Registers the popup manager's template "PopupManager" with the built-in resources; the game's
/// start-up calls <see cref="Register"/> once per host. The hierarchy:
/// <code>
/// PopupManager     canvas above the game's screens, 1080 × 1920 reference matched on the width
///   PopupHolder    stretched over the screen; popups are created under it, the newest last
/// OkPopup / YesNoPopup (templates held by the manager)
///   Backdrop       dims the screen and takes every press
///   Card           white rounded card: bold message, big buttons (OK; NO and YES)
/// </code>
/// </summary>
public static class PopupTemplates
{
    /// <summary>Above the game's screens, below the transition curtain and the ad overlay.</summary>
    public const int SortingOrder = 20000;

    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    public static string OkLabel => TextManager.Get(GameTexts.Ok);
    public static string YesLabel => TextManager.Get(GameTexts.Yes);
    public static string NoLabel => TextManager.Get(GameTexts.No);

    private static readonly Vector2 ButtonSize = new(380, 150);
    private const float ButtonsBottom = 56;

    public static void Register()
    {
        var look = new PopupLook();
        var ok = new Template(nameof(OkPopup), root => BuildOk(root, look));
        var yesNo = new Template(nameof(YesNoPopup), root => BuildYesNo(root, look));
        Resources.RegisterTemplate(new Template(PopupManager.TemplateName, root => BuildManager(root, ok, yesNo)));
    }

    private static void BuildManager(SceneObject root, Template ok, Template yesNo)
    {
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0;
        var holder = RectTransform.Create("PopupHolder", root.Transform);
        holder.Stretch();
        var manager = root.AddComponent<PopupManager>();
        manager.popupHolderTr = holder.Transform;
        manager.okPopupTemplate = ok;
        manager.yesNoPopupTemplate = yesNo;
    }

    private static void BuildOk(SceneObject root, PopupLook look)
    {
        var card = BuildFrame(root, look, new Vector2(880, 600));
        var popup = root.AddComponent<OkPopup>();
        popup.messageText = PopupLook.AddMessage(card, ButtonsBottom + ButtonSize.Y);
        var (close, _) = look.AddButton("OkButton", card.Transform, OkLabel, PopupLook.Yes, PopupLook.YesShade, ButtonSize with { X = 460 });
        close.RectTransform.Place(new Vector2(0.5f, 0), close.RectTransform.SizeDelta, new Vector2(0, ButtonsBottom));
        popup.closeButton = close;
        MainButton.Mark(close);
    }

    private static void BuildYesNo(SceneObject root, PopupLook look)
    {
        var card = BuildFrame(root, look, new Vector2(900, 640));
        var popup = root.AddComponent<YesNoPopup>();
        popup.messageText = PopupLook.AddMessage(card, ButtonsBottom + ButtonSize.Y);
        var (no, noLabel) = look.AddButton("NoButton", card.Transform, NoLabel, PopupLook.No, PopupLook.NoShade, ButtonSize);
        no.RectTransform.Place(new Vector2(0.5f, 0), ButtonSize, new Vector2(-ButtonSize.X / 2 - 20, ButtonsBottom));
        var (yes, yesLabel) = look.AddButton("YesButton", card.Transform, YesLabel, PopupLook.Yes, PopupLook.YesShade, ButtonSize);
        yes.RectTransform.Place(new Vector2(0.5f, 0), ButtonSize, new Vector2(ButtonSize.X / 2 + 20, ButtonsBottom));
        popup.closeButton = no;
        popup.noButtonText = noLabel;
        popup.yesButton = yes;
        MainButton.Mark(yes);
        popup.yesButtonText = yesLabel;
    }

    /// <summary>The popup's root over the whole holder, its backdrop and its card; returns the card.</summary>
    private static RectTransform BuildFrame(SceneObject root, PopupLook look, Vector2 cardSize)
    {
        root.AddComponent<RectTransform>().Stretch();
        PopupLook.AddBackdrop(root.Transform);
        var card = look.AddCard(root.Transform, cardSize);
        root.AddComponent<PopupEntrance>().card = card;
        return card;
    }
}
