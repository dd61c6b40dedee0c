/*
 * Holds the values SettingsModel copies into its reactive properties and writes back on Save, with
 * CheckLoaded throwing on values outside the model's ranges.
 */
using System.Text.Json.Serialization;
using Nimbo;

namespace Zandor.Samples.Settings;

/// <summary>The settings sample's stored values, kept with the game's other encrypted records.</summary>
public sealed class SampleSettingsData : JsonSaveData<SampleSettingsData>
{
    [JsonRequired] public float Volume { get; set; } = 0.8f;

    [JsonRequired] public bool Vibration { get; set; } = true;

    [JsonRequired] public string Language { get; set; } = SettingsModel.Languages[0].Code;

    protected override void CheckLoaded()
    {
        // The negated range also rejects NaN, which a test for below 0 or above 1 would let
        // through.
        if (!(Volume is >= 0 and <= 1)) throw new InvalidDataException($"The volume {Volume} is outside 0 to 1.");
        if (SettingsModel.LanguageIndex(Language) < 0) throw new InvalidDataException($"\"{Language}\" is not one of the settings' languages.");
    }
}
