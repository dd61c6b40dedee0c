/*
 * Signals a lookup of an unregistered scene, keeping the requested name readable apart from the
 * message.
 */
namespace Engine.Scenes;

public sealed class SceneNotFoundException(string sceneName)
    : Exception($"No scene named \"{sceneName}\" is registered.")
{
    public string SceneName { get; } = sceneName;
}
