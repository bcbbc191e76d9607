using Brastow.Engine;
using Brastow.Engine.UI;
using Brastow.Kits;
using Ostrel;

namespace Brastow.Game.Menus;

/// <summary>The pause menu's back-key line: "Esc resumes", or "B resumes" while the player uses the pad. Main thread.</summary>
public sealed class ResumeKeyHint : Component
{
    public Text? text;

    private int _pad = -1;

    protected override void LateUpdate()
    {
        var pad = ActionHints.showingPad ? 1 : 0;
        if (pad == _pad || text == null) return;
        _pad = pad;
        text.text = Texts.Get(pad == 1 ? "pause.resume_pad" : "pause.resume_key");
    }
}
