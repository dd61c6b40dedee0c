using Engine;

namespace Zandor;

/// <summary>Registers the game's object templates with the built-in resources; call once after creating the host.</summary>
public static class GameTemplates
{
    public static void Register()
    {
        Resources.RegisterTemplate(ATTManager.CreateTemplate());
        Resources.RegisterTemplate(TransitionCurtain.CreateTemplate());
        PlayerTemplate.Register();
        PopupTemplates.Register();
        DebugMenuTemplates.Register();
    }
}
