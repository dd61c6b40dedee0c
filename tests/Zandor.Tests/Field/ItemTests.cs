/*
 * Checks the healing items on a plain floor holding one slime and one metal item. The character
 * does not walk; the tests teleport it onto an item, run a few physics steps and read the health
 * from the shared model. The last test watches only the item's own motion.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Zandor.Tests.Field;

public class ItemTests
{
    private const string Stage = """
        { "kind": "floor", "length": 8, "items": [ { "material": "slime", "at": 4 }, { "material": "metal", "at": 6 } ] }, { "kind": "goal" }
        """;

    /// <summary>
    /// A match heals 25, capped at the full 100: 60 becomes 85, but 90 becomes 100. With the wrong
    /// material the health stays as it was.
    /// </summary>
    [Theory]
    [InlineData(MaterialType.Slime, MaterialType.Slime, 60, 85)]
    [InlineData(MaterialType.Slime, MaterialType.Slime, 90, 100)]
    [InlineData(MaterialType.Slime, MaterialType.Metal, 60, 60)]
    [InlineData(MaterialType.Metal, MaterialType.Metal, 50, 75)]
    [InlineData(MaterialType.Metal, MaterialType.Slime, 50, 50)]
    public void An_item_heals_only_a_character_of_its_own_material(MaterialType item, MaterialType character, int hp, int healed)
    {
        using var f = new FieldFixture(Stage, character, walking: false);
        // Health starts at the maximum, so taking the difference leaves exactly hp.
        FieldFixture.Model.TakeDamage(Define.PLAYER_MAXHP - hp);
        var target = f.Items.Single(i => i.materialType == item);
        var other = f.Items.Single(i => i != target);

        f.Teleport(target.Transform.Position with { Y = FieldFixture.CharacterRadius + 0.01f });
        f.Run(0.2f);

        var picked = item == character;
        Assert.Equal(healed, FieldFixture.Model.PlayerHp);
        Assert.Equal(!picked, target.Exists());
        Assert.True(other.Exists());
        Assert.Equal(picked, f.Played(SE.ItemGet));
        // The sparkle is looked for among the scene's root objects, as one placed under the item
        // would go with it.
        Assert.Equal(picked, f.Field.SceneObject.Scene.RootObjects.Any(o => o.Name.EndsWith("sparkle", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_slime_item_passed_by_metal_stays_and_heals_once_the_character_comes_back_soft()
    {
        using var f = new FieldFixture(Stage, MaterialType.Metal, walking: false);
        FieldFixture.Model.TakeDamage(40);
        var slime = f.Items.Single(i => i.IsSlime);
        var spot = slime.Transform.Position with { Y = FieldFixture.CharacterRadius + 0.01f };

        f.Teleport(spot);
        f.Run(0.2f);
        Assert.True(slime.Exists());
        Assert.Equal(60, FieldFixture.Model.PlayerHp);

        // The character leaves the item before it changes material, so its return is a new
        // contact.
        f.Teleport(spot with { Z = 1.5f });
        f.SetMaterial(MaterialType.Slime);
        f.Run(0.2f);
        f.Teleport(spot);
        f.Run(0.2f);
        Assert.False(slime.Exists());
        Assert.Equal(85, FieldFixture.Model.PlayerHp);
    }

    [Fact]
    public void A_slime_item_wobbles_and_spins_while_the_character_is_soft_and_holds_still_while_it_is_metal()
    {
        using var f = new FieldFixture(Stage, MaterialType.Slime, walking: false);
        var slime = f.Items.Single(i => i.IsSlime);
        var metal = f.Items.Single(i => !i.IsSlime);
        var blob = slime.meshRenderer!;

        // By now the spin is 30 * 2 = 60 degrees, and the phases are 190 * 0.6 = 114 and 260 * 0.6
        // = 156 degrees, giving weights of about 67.0 and 49.2.
        f.RunFrames(30);
        var weights = (blob.GetBlendShapeWeight(0), blob.GetBlendShapeWeight(1));
        // 30 frames at two degrees a frame of spin, and each phase at its speed for 0.6 s
        Assert.Equal(60f, slime.Transform.LocalEulerAngles.Y, 1);
        Assert.Equal((MathF.Sin(190 * 0.6f * MathF.PI / 180) + 1) * 50 * 0.7f, weights.Item1, 1);
        Assert.Equal((MathF.Sin(260 * 0.6f * MathF.PI / 180) + 1) * 50 * 0.7f, weights.Item2, 1);
        // The metal item does not turn while the character is soft.
        Assert.Equal(Quaternion.Identity, metal.Transform.LocalRotation);

        f.SetMaterial(MaterialType.Metal);
        f.RunFrames(10);
        Assert.Equal(60f, slime.Transform.LocalEulerAngles.Y, 1);
        // Only the spin stops at metal; the blend shape weights are different again after ten more
        // frames.
        Assert.NotEqual(weights, (blob.GetBlendShapeWeight(0), blob.GetBlendShapeWeight(1)));
    }
}
