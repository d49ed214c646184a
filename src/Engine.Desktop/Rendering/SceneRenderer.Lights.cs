/*
 * Copies the scene's ambient colour, fog and lights into the shared effect. Draw calls ApplyLights
 * before any mesh is drawn, so single draws and merged batches are lit alike, and fog fades into
 * the same horizon colour the frame was cleared to. Without an active light, slot 0 gets a fixed
 * sun and the other two are switched off.
 */
using HexKnockout.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = HexKnockout.Engine.Rendering.Color;

namespace HexKnockout.Engine.Desktop.Rendering;

public sealed partial class SceneRenderer
{
    // A scene without a light still shows its shapes: a soft sun from behind the left shoulder.
    private static readonly Vector3 FallbackDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));

    /// <summary>
    /// A reused copy, so that sorting leaves ActiveLights in its own order.
    /// </summary>
    private readonly List<HexKnockout.Engine.Rendering.Light> lightOrder = [];

    private void ApplyLights(EngineColor horizon)
    {
        effect.AmbientLightColor = RenderSettings.AmbientColor.ToXnaVector3();
        effect.FogEnabled = RenderSettings.FogEnabled;
        if (RenderSettings.FogEnabled)
        {
            effect.FogColor = horizon.ToXnaVector3();
            effect.FogStart = RenderSettings.FogStart;
            // Keeps the end past the start, because the fog fade divides by their distance: 50 and
            // 50 become 50 and 50.01.
            effect.FogEnd = Math.Max(RenderSettings.FogEnd, RenderSettings.FogStart + 0.01f);
        }

        // The effect has three directional lights: the strongest three of the scene are used.
        lightOrder.Clear();
        lightOrder.AddRange(HexKnockout.Engine.Rendering.Light.ActiveLights);
        lightOrder.Sort(static (a, b) => b.Intensity.CompareTo(a.Intensity));
        for (var i = 0; i < 3; i++)
        {
            var slot = i switch { 0 => effect.DirectionalLight0, 1 => effect.DirectionalLight1, _ => effect.DirectionalLight2 };
            if (i < lightOrder.Count)
            {
                var light = lightOrder[i];
                var colour = light.Color.ToXnaVector3() * light.Intensity;
                slot.Enabled = true;
                slot.Direction = Vector3.Normalize(light.Direction.ToXna());
                slot.DiffuseColor = colour;
                slot.SpecularColor = colour;
            }
            else if (i == 0)
            {
                slot.Enabled = true;
                slot.Direction = FallbackDirection;
                slot.DiffuseColor = new Vector3(0.9f);
                slot.SpecularColor = new Vector3(0.9f);
            }
            else
            {
                // The effect remembers its slots between frames, so a light that went away would
                // otherwise keep shining.
                slot.Enabled = false;
            }
        }
    }
}
