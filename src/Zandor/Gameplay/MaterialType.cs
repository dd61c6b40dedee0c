/*
 * MainGameModel derives it from the blend: below 0.5 Slime, otherwise Metal.
 */
namespace Zandor;

public enum MaterialType
{
    Slime = 0,
    Metal = 1,
}
