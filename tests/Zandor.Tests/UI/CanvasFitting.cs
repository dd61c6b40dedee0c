using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Platform.Devices;

namespace Zandor.Tests.UI;

/// <summary>Device profiles by name, or made up as "WIDTHxHEIGHT", and a canvas on the 750 × 1334 design.</summary>
internal static class CanvasFitting
{
    public static DeviceProfile Profile(string name)
    {
        if (DeviceProfiles.Find(name) is { } known) return known;
        var size = name.Split('x');
        return new DeviceProfile
        {
            Name = name,
            Width = int.Parse(size[0], CultureInfo.InvariantCulture),
            Height = int.Parse(size[1], CultureInfo.InvariantCulture),
        };
    }

    /// <summary>Builds a root canvas scaled from the design size as a template does, so its components wake with their fields set.</summary>
    public static SceneObject Canvas(Action<SceneObject> build) =>
        new Template("Canvas", root =>
        {
            root.AddComponent<Canvas>();
            root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(SetCanvasBounds.ScreenWidth, SetCanvasBounds.ScreenHeight);
            build(root);
        }).Instantiate();

    public static void AssertClose(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");
    }
}
