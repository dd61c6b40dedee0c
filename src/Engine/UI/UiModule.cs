namespace Engine.UI;

/// <summary>The user interface's share of the frame loop: pointer events after Update, the immediate-mode GUI after LateUpdate.</summary>
internal static class UiModule
{
    public static void Reset()
    {
        Canvas.ResetAll();
        EventSystem.Reset();
        Gui.Reset();
    }

    public static void Install(GameLoop loop)
    {
        loop.AddSystem(LoopPhase.Update, EventSystem.Process);
        loop.AddSystem(LoopPhase.LateUpdate, Gui.RunFrame);
    }
}
