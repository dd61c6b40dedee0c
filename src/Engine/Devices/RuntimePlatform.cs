namespace Engine;

public enum RuntimePlatform
{
    Android,
    IPhonePlayer,
    Desktop,
}
