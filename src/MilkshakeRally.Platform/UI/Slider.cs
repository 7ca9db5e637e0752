using System.Numerics;
using MilkshakeRally.Platform.Scene;

namespace MilkshakeRally.Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0 and 1 unless set), shown by a fill
/// image and a handle, and dragged by the pointer while <see cref="Interactable"/>. The progress bars use it
/// as a plain display (not interactable).
/// The fill image shows the value through its fill amount when it has a fill method, otherwise its
/// rectangle's far anchor moves along the slider; the handle's anchors sit at the value.
/// </summary>
public sealed class Slider : Component
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            if (_max < _min) _max = _min;
            SetValue(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            if (_min > _max) _min = _max;
            SetValue(_value, notify: true);
        }
    }

    /// <summary>The value, clamped to <see cref="MinValue"/>..<see cref="MaxValue"/> (NaN reads as the minimum).</summary>
    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + ImageFill.Clamp(value) * (_max - _min);
    }

    /// <summary>Called with the new value whenever it changes, by code or by dragging.</summary>
    public Action<float>? ValueChanged { get; set; }

    /// <summary>The pointer can drag it.</summary>
    public bool Interactable { get; set; } = true;

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>The image that shows the filled part.</summary>
    public Image? Fill { get; set; }

    /// <summary>The rectangle of the handle, a child placed at the value along the slider.</summary>
    public UiRect? Handle { get; set; }

    /// <summary>Sets the value without calling <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    private void SetValue(float value, bool notify)
    {
        float v = value >= _min ? (value <= _max ? value : _max) : _min;
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) ValueChanged?.Invoke(v);
    }

    /// <summary>Moves the fill and the handle to the value.</summary>
    public void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // On screen y grows downwards, so "bottom to top" runs from anchor 1 to anchor 0.
        bool reversed = Direction is SliderDirection.RightToLeft or SliderDirection.BottomToTop;
        if (Fill is { } fill)
        {
            if (fill.FillMethod != FillMethod.None) fill.FillAmount = t;
            else if (fill.Object?.Get<UiRect>() is { } fr)
            {
                var lo = fr.AnchorMin;
                var hi = fr.AnchorMax;
                if (horizontal)
                {
                    if (reversed) { lo.X = 1f - t; hi.X = 1f; }
                    else { lo.X = 0f; hi.X = t; }
                }
                else
                {
                    if (reversed) { lo.Y = 1f - t; hi.Y = 1f; }
                    else { lo.Y = 0f; hi.Y = t; }
                }
                fr.AnchorMin = lo;
                fr.AnchorMax = hi;
            }
        }
        if (Handle is { } h)
        {
            float a = reversed ? 1f - t : t;
            var lo = h.AnchorMin;
            var hi = h.AnchorMax;
            if (horizontal) { lo.X = a; hi.X = a; }
            else { lo.Y = a; hi.Y = a; }
            h.AnchorMin = lo;
            h.AnchorMax = hi;
        }
    }

    /// <summary>Sets the value from a pointer at <paramref name="point"/> over the slider drawn in <paramref name="rect"/> (window pixels).</summary>
    internal void DragTo(Vector2 point, ScreenRect rect)
    {
        float t = Direction switch
        {
            SliderDirection.LeftToRight => rect.Width > 0 ? (point.X - rect.X) / rect.Width : 0f,
            SliderDirection.RightToLeft => rect.Width > 0 ? (rect.Right - point.X) / rect.Width : 0f,
            SliderDirection.BottomToTop => rect.Height > 0 ? (rect.Bottom - point.Y) / rect.Height : 0f,
            _ => rect.Height > 0 ? (point.Y - rect.Y) / rect.Height : 0f,
        };
        NormalizedValue = t;
    }

    internal long RectStamp { get; set; }
    internal ScreenRect LastScreenRect { get; set; }

    protected internal override void OnCreated() => UpdateVisuals();

    protected internal override void OnCloned()
    {
        RectStamp = 0;
        LastScreenRect = default;
    }
}
