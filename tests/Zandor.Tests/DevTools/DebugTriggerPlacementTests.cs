/*
 * Checks that the console's trigger button overlaps no visible control or letter, on two device
 * profiles. One play host is taken through the title, the running stage and then the sample
 * scenes, and AssertCoversNothing is called at each stop. Controls are compared as screen
 * rectangles, texts letter by letter in their own local units, so empty room in a text's box does
 * not count as covered.
 */
using System.Numerics;
using Engine;
using Engine.Scenes;
using Engine.UI;
using Platform.DevConsole;
using Platform.Devices;
using Zandor.Samples;
using Zandor.Tests.Play;

namespace Zandor.Tests.DevTools;

/// <summary>The developer console's trigger is placed where it covers no control and no letter of any screen.</summary>
public sealed class DebugTriggerPlacementTests
{
    /// <summary>
    /// Profiles travel as names, and the test looks them up again with DeviceProfiles.Find.
    /// </summary>
    public static TheoryData<string> Devices => [DeviceProfiles.Android.Name, DeviceProfiles.IPhoneNotch.Name];

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_trigger_covers_no_control_and_no_text_on_the_title_in_play_and_in_the_samples(string device)
    {
        var settings = PlayHost.Settings();
        settings.consent.answer = "allow"; // no prompt over the title on the iPhone
        using var play = new PlayHost(settings: settings, device: DeviceProfiles.Find(device));
        Assert.True(play.RunToTitle());
        AssertCoversNothing("the title");

        Tap(play.Host, MainGameUiScene.Instance!.titleUi.proceedButton);
        play.Host.RunFrames(60);
        AssertCoversNothing("play");

        foreach (var scene in SamplesMenu.SceneNames)
        {
            var load = SceneManager.LoadSceneAsync(scene);
            // A scene gets at most 120 frames to load, and the message names the one that did not.
            Assert.True(play.Host.RunUntil(() => load.IsDone, 120), $"{scene} did not load");
            play.Host.RunFrames(5);
            AssertCoversNothing(scene);
        }
    }

    private static void Tap(GameHost host, Selectable control)
    {
        Input.Play(new ScriptedInput().Tap(Time.FrameCount, control.RectTransform.ScreenRect.Center));
        host.RunFrames(3);
    }

    private static void AssertCoversNothing(string screen)
    {
        var trigger = DevConsole.View!.TriggerButton;
        Assert.True(trigger.SceneObject.ActiveInHierarchy, $"{screen}: no trigger shown");
        var tab = trigger.RectTransform.ScreenRect;
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var root in SceneManager.LoadedScenes.SelectMany(s => s.RootObjects))
        {
            // The console's own root is skipped, since the trigger is itself a control there and
            // would overlap itself.
            if (root.GetComponentInChildren<DevConsoleView>(includeInactive: true) != null) continue;
            // Inactive controls are left out of this search, so only those on show count.
            foreach (var control in root.GetComponentsInChildren<Selectable>())
                Assert.False(Overlaps(tab, control.RectTransform.ScreenRect), $"{screen}: the trigger covers {control.SceneObject.Name}");
            foreach (var text in root.GetComponentsInChildren<Text>())
            {
                if (text.Value.Length == 0) continue;
                // the tab in the text's own units, where its letters' quads are
                trigger.RectTransform.GetScreenCorners(corners);
                var local = new Vector2[4];
                for (var i = 0; i < 4; i++) text.RectTransform.ScreenPointToLocal(corners[i], out local[i]);
                // All four corners are needed: under a rotated text the tab is tilted in local
                // units, and the box around it may be larger than the tab, never smaller.
                var min = Vector2.Min(Vector2.Min(local[0], local[1]), Vector2.Min(local[2], local[3]));
                var max = Vector2.Max(Vector2.Max(local[0], local[1]), Vector2.Max(local[2], local[3]));
                var quads = text.Quads;
                for (var c = 0; c < quads.CharacterCount; c++)
                {
                    ref var quad = ref quads[c];
                    if (!quad.IsVisible) continue;
                    // Vertices 0 and 2 are opposite corners; Min and Max make the box right
                    // whichever of them is lower.
                    var glyphMin = Vector2.Min(quad.Vertices[0], quad.Vertices[2]);
                    var glyphMax = Vector2.Max(quad.Vertices[0], quad.Vertices[2]);
                    Assert.False(glyphMin.X < max.X && min.X < glyphMax.X && glyphMin.Y < max.Y && min.Y < glyphMax.Y,
                        $"{screen}: the trigger covers \"{char.ConvertFromUtf32(quad.Codepoint)}\" of \"{text.Value}\" ({text.SceneObject.Name})");
                }
            }
        }
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: 0 to 10
    /// and 10 to 20 are apart.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
}
