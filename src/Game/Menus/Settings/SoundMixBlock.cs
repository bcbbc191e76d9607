using System.Globalization;
using System.Numerics;
using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Game.Shell;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>The settings' volume sliders: the master volume and one per bus (music, effects, voices), each saved and heard at once.</summary>
public sealed class SoundMixSettings : Component
{
    public readonly Slider?[] busSliders = new Slider?[SoundMix.Buses.Length];
    public readonly Text?[] busValues = new Text?[SoundMix.Buses.Length];

    protected override void Start()
    {
        for (var i = 0; i < SoundMix.Buses.Length; i++) busSliders[i]?.SetValueWithoutNotify(SoundMix.Saved(SoundMix.Buses[i]));
        ShowValues();
    }

    public void SetBusVolume(AudioBus bus, float volume)
    {
        SoundMix.Set(bus, volume);
        ShowValues();
    }

    private void ShowValues()
    {
        for (var i = 0; i < SoundMix.Buses.Length; i++)
            if (busValues[i] != null) busValues[i]!.text = SoundMixBlock.Percent(SoundMix.Saved(SoundMix.Buses[i]));
    }
}

/// <summary>Builds the sound rows of the settings: one line each, caption, slider and value.</summary>
public static class SoundMixBlock
{
    public const float RowHeight = 50f;
    private const float CaptionWidth = 196f;
    private const float ValueWidth = 76f;

    public static string Percent(float v) => Math.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    private static string Caption(AudioBus bus) => bus switch
    {
        AudioBus.Music => Texts.Get("settings.music"),
        AudioBus.Voices => Texts.Get("settings.voices"),
        _ => Texts.Get("settings.effects"),
    };

    /// <summary>Puts the four rows into <paramref name="column"/> from <paramref name="top"/>; returns where they end.</summary>
    public static float Build(GameObject column, float top, float width, SettingsMenuListener settings)
    {
        (settings.volumeSlider, settings.volumeValue) = Row(column, "Volume", Texts.Get("settings.master_volume"), top, width, settings.SetVolume);
        var mix = column.AddComponent<SoundMixSettings>();
        for (var i = 0; i < SoundMix.Buses.Length; i++)
        {
            var bus = SoundMix.Buses[i];
            (mix.busSliders[i], mix.busValues[i]) = Row(column, bus.ToString(), Caption(bus), top + (i + 1) * RowHeight, width, v => mix.SetBusVolume(bus, v));
        }
        return top + (SoundMix.Buses.Length + 1) * RowHeight;
    }

    private static (Slider, Text) Row(GameObject column, string name, string caption, float top, float width, Action<float> changed)
    {
        Ui.Label(column, name + "Caption", caption, UiRect.TopLeft(new Vector2(0f, top), new Vector2(CaptionWidth, 34f)), UiTheme.BodySize, UiTheme.Ink, FontStyle.Bold, TextAnchor.MiddleLeft);
        // The handle stands out past the track's ends; the gaps keep it off the caption and the value.
        var slider = Ui.Slider(column, name, UiRect.TopLeft(new Vector2(CaptionWidth + 20f, top + 8f), new Vector2(width - CaptionWidth - ValueWidth - 40f, 18f)), 0f, 1f, changed);
        var value = Ui.Label(column, name + "Value", "", UiRect.TopLeft(new Vector2(width - ValueWidth, top), new Vector2(ValueWidth, 34f)), UiTheme.BodySize, UiTheme.Gold, FontStyle.Bold, TextAnchor.MiddleRight);
        return (slider, value);
    }
}
