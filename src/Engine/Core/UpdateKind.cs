/*
 * Each value is the index of that pass's entry in a component's slots array.
 */
namespace Engine;

internal enum UpdateKind
{
    Update = 0,
    FixedUpdate = 1,
    LateUpdate = 2,
    Gui = 3,
}
