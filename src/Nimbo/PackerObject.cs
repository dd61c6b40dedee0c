using MessagePack;
using MessagePack.Resolvers;

/// <summary>
/// An object that turns itself into MessagePack bytes and back by reflection over its public
/// fields and properties. Reading <see cref="Data"/> packs this object; assigning it unpacks a new
/// <typeparamref name="T"/> and hands it to <see cref="Update"/>, where a derived class copies what it wants.
/// </summary>
public abstract class PackerObject<T>
    where T : PackerObject<T>
{
    // one packer per record type; bytes handed back may come from a file the user can edit
    private static readonly MessagePackSerializerOptions packer = MessagePackSerializerOptions.Standard
        .WithResolver(ContractlessStandardResolver.Instance)
        .WithSecurity(MessagePackSecurity.UntrustedData);

    [IgnoreMember]
    public byte[] Data
    {
        get => MessagePackSerializer.Serialize((T)this, packer);
        set => Update(MessagePackSerializer.Deserialize<T>(value, packer));
    }

    public virtual void Update(T data)
    {
    }
}
