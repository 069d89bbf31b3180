/*
 * Turns pointer positions and arrow steps into a number between two bounds. Both go through the
 * Value setter, which clamps, rounds if asked, stores, then calls the handlers. Set the bounds
 * before the value, since clamping happens only on assignment.
 */
namespace Farlane.Engine;

/// <summary>A horizontal slider between <see cref="Min"/> and <see cref="Max"/>.</summary>
public sealed class Slider : Selectable
{
    private float _value;

    public float Min { get; set; }

    public float Max { get; set; } = 1f;

    /// <summary>Only whole values (the graphics slider steps through quality levels).</summary>
    public bool WholeNumbers { get; set; }

    public List<Action<float>> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set
        {
            // Math.Clamp throws when its lower bound exceeds the upper, so the bounds are ordered
            // first; Min may exceed Max.
            float v = Math.Clamp(value, MathF.Min(Min, Max), MathF.Max(Min, Max));
            if (WholeNumbers)
            {
                // Halves go to the even neighbour: 2.5 becomes 2, 3.5 becomes 4.
                v = MathF.Round(v);
            }

            if (v.Equals(_value))
            {
                return;
            }

            _value = v;
            foreach (Action<float> h in OnValueChanged)
            {
                h(v);
            }
        }
    }

    /// <summary>Sets the value without calling the handlers (the game loading a saved setting).</summary>
    public void SetValueWithoutNotify(float value) =>
        _value = Math.Clamp(WholeNumbers ? MathF.Round(value) : value, MathF.Min(Min, Max), MathF.Max(Min, Max));

    public float Normalized => Max == Min ? 0f : (_value - Min) / (Max - Min);

    internal override void PointerDown(Vec2 point, UiRect rect) => PointerDrag(point, rect);

    internal override void PointerDrag(Vec2 point, UiRect rect)
    {
        if (Interactable && rect.Width > 0)
        {
            // With bounds 0 and 10, a pointer 50 pixels into a 200-pixel rectangle gives 2.5.
            Value = Min + (Max - Min) * Mathx.Clamp01((point.X - rect.X) / rect.Width);
        }
    }

    internal override bool Step(int direction)
    {
        if (!Interactable)
        {
            return false;
        }

        float step = WholeNumbers ? 1f : (Max - Min) / 10f;
        Value += step * direction;
        // True even at a bound, so UiSystem keeps the focus here.
        return true;
    }

    internal override void Submit()
    {
    }
}
