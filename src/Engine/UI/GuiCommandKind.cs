namespace Engine.UI;

internal enum GuiCommandKind
{
    /// <summary>A filled rectangle.</summary>
    Fill,

    /// <summary>Text laid out in a rectangle.</summary>
    Text,

    /// <summary>Restricts later commands to a rectangle (intersected with the current one).</summary>
    PushClip,

    /// <summary>Restores the clip before the matching push.</summary>
    PopClip,
}
