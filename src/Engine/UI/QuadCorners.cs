using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>Four values, one per corner of a quad: bottom left, top left, top right, bottom right.</summary>
[InlineArray(4)]
public struct QuadCorners<T>
{
    private T element;
}
