/*
 * Drives a visible game window with keys sent by PointerDriver and follows the effect in
 * MainGameModel. The steps build on each other: the arrow keys are tried only once Enter has
 * brought the game out of the title.
 */
using Engine.Raylib.Tests.UI;
using Platform.Devices;

namespace Zandor.Desktop.Tests;

/// <summary>The desktop keys typed into a real game window through the X server.</summary>
public sealed class KeyboardWindowTests() : WindowTestDriver("keyboard")
{
    [PointerFact]
    public void Real_keys_start_the_game_with_enter_and_turn_the_blob_to_metal_and_back_with_the_arrows()
    {
        var id = OpenGameAtTitle(DeviceProfiles.Android, "keyboard-test", hidden: false);
        var model = MainGameModel.Instance;

        PointerDriver.Key(id, "Return");
        StepsUntil(() => model.IsInGame);
        Assert.True(model.IsInGame);

        PointerDriver.Key(id, "Right");
        // The rate is awaited close to its end, 1 for metal and 0 for slime, so the type and the
        // picture are checked when the change is practically complete.
        StepsUntil(() => model.MaterialRate > 0.99f);
        Assert.Equal(MaterialType.Metal, model.MaterialType);
        Shot(DeviceProfiles.Android, "metal");

        PointerDriver.Key(id, "Left");
        StepsUntil(() => model.MaterialRate < 0.01f);
        Assert.Equal(MaterialType.Slime, model.MaterialType);
        Assert.Empty(Errors);
    }
}
