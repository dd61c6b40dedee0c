namespace Nimbo.Tests;

/// <summary>A packable record of fields, a property and a list, for the packing tests.</summary>
public sealed class PackedUser : PackerObject<PackedUser>
{
    public string Name = "";
    public int Level;
    public List<string> Items { get; set; } = [];

    public override void Update(PackedUser data)
    {
        Name = data.Name;
        Level = data.Level;
        Items = data.Items;
    }
}
