using Engine;
using Engine.UI;
using Nimbo;

namespace Zandor;

/// <summary>
/// Shows "Ver.{version}(#{build number})" on its text in debug builds; in a release build its
/// object is removed before it shows anything.
/// </summary>
public sealed class BuildVersionText : Component
{
    protected override void Start()
    {
        var config = BasicConfig.Required;
        if (!config.IsDebugMode)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        var text = GetComponent<Text>() ?? throw new InvalidOperationException($"{nameof(BuildVersionText)} on '{Name}' needs a text on its object.");
        text.Value = "Ver." + PluginManager.GetBundleVersion() + "(#" + config.BuildNumber + ")";
    }
}
