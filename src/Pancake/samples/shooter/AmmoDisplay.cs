/*
 * Polls the local player's gun every late update and touches the label only when the count differs
 * from the last one seen.
 */
using Zorvic.Engine;
using Zorvic.Engine.UI;
using Zorvic.Pancake.Net;

namespace Zorvic.Pancake.Samples.Shooter;

/// <summary>Shows the rounds left in the local gunner's gun.</summary>
public sealed class AmmoDisplay : Component, ILateUpdate
{
    public UiText? text;
    /// <summary>
    /// No gun also counts as -1, so the label stays untouched until one appears.
    /// </summary>
    private int shown = -1;

    public void OnLateUpdate()
    {
        if (text is null) return;
        var gun = ShooterNetworkManager.instance is { } n && ShooterControls.Local(n) is { } p ? p.SceneObject.GetComponentInChildren<Gun>() : null;
        var ammo = gun?.ammo ?? -1;
        if (ammo == shown) return;
        shown = ammo;
        text.Text = ammo < 0 ? "" : ammo == 0 ? "OUT OF AMMO" : "AMMO " + LanValues.WriteInt(ammo);
    }
}
