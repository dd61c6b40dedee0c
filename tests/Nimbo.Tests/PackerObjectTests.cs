/*
 * Takes a PackedUser through PackerObject's Data property and back: reading it packs the object,
 * assigning it unpacks a copy and updates the target, once directly and once through the password
 * cipher.
 */
namespace Nimbo.Tests;

public class PackerObjectTests
{
    [Fact]
    public void DataPacksTheObjectAndAssigningItUpdatesFromTheUnpackedCopy()
    {
        // Every value differs from the defaults of PackedUser, so a member that was not restored
        // would show.
        var user = new PackedUser { Name = "Mira", Level = 7, Items = ["key", "map"] };
        var restored = new PackedUser { Data = user.Data };
        Assert.Equal(("Mira", 7), (restored.Name, restored.Level));
        Assert.Equal(["key", "map"], restored.Items);
    }

    [Fact]
    public void APackedObjectSurvivesThePasswordCipher()
    {
        var user = new PackedUser { Name = "Jun", Level = 3 };
        var sealedBytes = EncrypterExtension.EncryptByPassword("typed by the user", "per-user salt", user.Data);

        // the zero padding the cipher leaves after the packed bytes is never read by the unpacker
        var restored = new PackedUser { Data = EncrypterExtension.DecryptByPassword("typed by the user", "per-user salt", sealedBytes) };

        Assert.Equal(("Jun", 3), (restored.Name, restored.Level));
    }
}
