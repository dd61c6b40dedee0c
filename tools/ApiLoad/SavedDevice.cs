namespace ApiLoad;

/// <summary>A registered device: its id and the user id and password the server issued it.</summary>
internal sealed record SavedDevice(string Uuid, string Uid, string Pwd);
