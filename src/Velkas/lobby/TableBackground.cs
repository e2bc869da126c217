/*
 * Puts a configured material on the table's renderer, or sets neutral values on the one already
 * there, and plays timed changes of its hue, contrast and saturation. A completed swap records the
 * material with its resting values, from which the animations start and to which they return. The
 * Animate methods do nothing without that material; update, called with the frame's time, moves
 * the values and writes them to it. Each animation has its own flag and timer, so they can
 * overlap.
 */
using System.Globalization;
using Velkas.Engine.Diagnostics;
using Velkas.Engine.Rendering;
using Velkas.Match.View;

namespace Velkas.Lobby;

/// <summary>
/// The table top's material: the background swap, and three short colour animations that the dice loss starts
/// (the hue dips and returns over 3 s, the contrast peaks over 3 s, the saturation dips over 1 s).
/// </summary>
public sealed class TableBackground
{
    public const int TABLE_COLOUR_BLUE = 0, TABLE_COLOUR_ORANGE = 1, TABLE_COLOUR_GREEN = 2, TABLE_COLOUR_RED = 3, TABLE_COLOUR_GREY = 4,
        TABLE_COLOUR_PURPLE = 5, TABLE_COLOUR_JUNGLE_BLUE = 6, TABLE_COLOUR_JUNGLE_PURPLE = 7;

    public MeshRenderer? tableRenderer;
    public Material?[] spriteTables = [];
    public GameViewConfig? config;

    public Material? _tableMaterial;
    public float _initHUE, _initSaturation = 1, _initContrast = 1;
    public bool _animateHUE, _animateSaturation, _animateContrast;
    public float _hue, _saturation = 1, _contrast = 1;
    public float _hueTimer, _saturationTimer, _contrastTimer;

    public void swapTableBackground(int index, bool setParamsFromConfig)
    {
        if (tableRenderer is null) return;
        if (index < 0 || index >= spriteTables.Length)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "swapTableBackground {0} >= {1}", index, spriteTables.Length));
            return;
        }
        // Cleared before the remaining checks: a swap that stops at one of them leaves no
        // material, so no animation can start until a later swap completes.
        _tableMaterial = null;
        if (!setParamsFromConfig)
        {
            // Past the range check the index is only logged here; the renderer keeps its material,
            // and its brightness is not touched.
            var current = tableRenderer.SharedMaterial;
            if (current is null) return;
            current.SetFloat("_Hue", 0);
            current.SetFloat("_Contrast", 1);
            current.SetFloat("_Saturation", 1);
            take(current, 0, 1, 1);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "swapTableBackground:{0} NOT set from config!", index));
            return;
        }
        if (config is not { } c || index >= c.tableHUE.Length || spriteTables[index] is not { } material) return;
        material.SetFloat("_Hue", c.tableHUE[index]);
        material.SetFloat("_Brightness", at(c.tableBrightness, index, 0));
        material.SetFloat("_Contrast", at(c.tableContrast, index, 1));
        material.SetFloat("_Saturation", at(c.tableSaturation, index, 1));
        take(material, c.tableHUE[index], at(c.tableSaturation, index, 1), at(c.tableContrast, index, 1));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "swapTableBackground:{0} material set!", index));
        tableRenderer.SharedMaterial = material;
    }

    /// <summary>
    /// Lets the other lists be shorter than the hue list, which must reach the index: with two
    /// contrasts, index 2 gets the fallback 1.
    /// </summary>
    private static float at(float[] values, int index, float fallback) => index < values.Length ? values[index] : fallback;

    /// <summary>
    /// Stops running animations too, so that none carries on over the new resting values.
    /// </summary>
    private void take(Material material, float hue, float saturation, float contrast)
    {
        _tableMaterial = material;
        _initHUE = _hue = hue;
        _initSaturation = _saturation = saturation;
        _initContrast = _contrast = contrast;
        _animateHUE = _animateSaturation = _animateContrast = false;
    }

    /// <summary>
    /// A restart in mid-run goes back to the resting hue first, so repeated calls do not deepen the
    /// dip.
    /// </summary>
    public void AnimateHUE()
    {
        if (_tableMaterial is null) return;
        _hueTimer = 0;
        _animateHUE = true;
        _hue = _initHUE;
    }

    public void AnimateSaturation()
    {
        if (_tableMaterial is null) return;
        _saturationTimer = 0;
        _animateSaturation = true;
        _saturation = _initSaturation;
    }

    public void AnimateContrast()
    {
        if (_tableMaterial is null) return;
        _contrastTimer = 0;
        _animateContrast = true;
        _contrast = _initContrast;
    }

    public void update(float dt)
    {
        if (_animateHUE)
        {
            _hueTimer += dt;
            _animateHUE = _hueTimer < 3f;
            // The pass that reaches 3 s writes the resting hue itself, which removes drift from
            // uneven frames. Until 1.5 s the hue falls by 45 a second, less than 67.5 in all.
            if (!_animateHUE) _hue = _initHUE;
            else if (_hueTimer < 1.5f) _hue = MathF.Max(_initHUE - 90, _hue - 45 * dt);
            else _hue = MathF.Min(_initHUE, _hue + 45 * dt);
            _tableMaterial?.SetFloat("_Hue", _hue);
        }
        if (_animateContrast)
        {
            _contrastTimer += dt;
            _animateContrast = _contrastTimer < 3f;
            // From 1 the contrast meets the 1.75 cap after 0.75 s, holds it until 1.5 s and is
            // back at 1 by about 2.25 s.
            if (!_animateContrast) _contrast = _initContrast;
            else if (_contrastTimer < 1.5f) _contrast = MathF.Min(1.75f, _contrast + dt);
            else _contrast = MathF.Max(_initContrast, _contrast - dt);
            _tableMaterial?.SetFloat("_Contrast", _contrast);
        }
        if (_animateSaturation)
        {
            _saturationTimer += dt;
            _animateSaturation = _saturationTimer < 1f;
            // From 1 the saturation falls to about 0.5, then climbs back at the same rate.
            if (!_animateSaturation) _saturation = _initSaturation;
            else if (_saturationTimer < 0.5f) _saturation = MathF.Max(0, _saturation - dt);
            else _saturation = MathF.Min(_initSaturation, _saturation + dt);
            _tableMaterial?.SetFloat("_Saturation", _saturation);
        }
    }
}
