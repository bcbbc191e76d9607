using Brastow.Engine;
using Brastow.Engine.UI;

namespace Ostrel;

/// <summary>Puts the localized text for <see cref="key"/> into the text widget on its object, once, on its first frame. Main thread.</summary>
public class LocalizedText : Component
{
    /// <summary>The key whose text it shows; set on the scene.</summary>
    public string key = "";

    protected override void Start()
    {
        var text = GetComponent<Text>();
        if (text == null)
        {
            Log.Warning($"LocalizedText '{key}' on '{gameObject.name}' has no text widget to fill.");
            return;
        }
        text.text = LocalizationManager.GetLocalizedValue(key);
    }
}
