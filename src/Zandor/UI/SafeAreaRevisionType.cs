namespace Zandor;

/// <summary>How <see cref="SafeAreaRevision"/> applies the safe area to its rectangle.</summary>
public enum SafeAreaRevisionType
{
    /// <summary>Scales the rectangle by the safe area's share of the screen height.</summary>
    Scale = 0,

    /// <summary>Anchors the rectangle to the safe area.</summary>
    Anchor = 1,
}
