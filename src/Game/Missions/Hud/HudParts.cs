using Brastow.Engine;
using Brastow.Engine.Physics;
using Brastow.Engine.UI;

namespace Brastow.Game.Missions;

/// <summary>
/// A health fill bar: the bar shows <see cref="healthScriptRef"/> as a share of the value it held on the first
/// frame. The value is fed from outside (the scene binds it to the kit player's hit points through <see cref="source"/>).
/// </summary>
public sealed class ImageHealthScript : Component
{
    public float healthScriptRef = 100f;
    public float startingHealth;
    public float oldHealth = -555f;
    public Image? fillBar;

    /// <summary>Reads the current health each frame, before the bar is updated; null leaves the value to whoever sets it.</summary>
    public Func<float>? source;

    protected override void Start()
    {
        fillBar = GetComponent<Image>();
        if (source != null) healthScriptRef = source();
        startingHealth = healthScriptRef;
    }

    protected override void Update()
    {
        if (source != null) healthScriptRef = source();
        if (healthScriptRef != oldHealth && fillBar != null && startingHealth != 0f)
            fillBar.fillAmount = healthScriptRef / startingHealth;
        oldHealth = healthScriptRef;
    }
}

/// <summary>Arms an edge-climb trigger: when anything enters this object's trigger volume, <see cref="triggerToActivate"/> is enabled.</summary>
public sealed class EdgeClimbTriggerActivate : Component, ITriggerListener
{
    public BoxCollider? triggerToActivate;

    public void OnTriggerEnter(Collider other)
    {
        if (triggerToActivate != null) triggerToActivate.enabled = true;
    }

    public void OnTriggerExit(Collider other) { }
}

/// <summary>An editor marker: a sphere of radius 0.5 in <see cref="col"/> drawn only in the scene editor; nothing in play.</summary>
public sealed class DrawGizmo : Component
{
    public Color col = Color.white;
}

/// <summary>Sits on the HUD's root: the minimap goes with the HUD when a level manager hides or shows it.</summary>
public sealed class HudVisibility : Component
{
    public HudMenuListener? hud;

    protected override void OnEnable() => hud?.ShowMiniMap(true);

    protected override void OnDisable() => hud?.ShowMiniMap(false);
}
