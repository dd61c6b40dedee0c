/*
 * Screen derives this from its size; a square screen counts as Portrait.
 */
namespace Engine;

public enum ScreenOrientation
{
    Portrait,
    LandscapeLeft,
}
