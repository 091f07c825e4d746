/*
 * The pig calls SetMaxHealth once at its start, which fills the bar, then SetHealth after each hit
 * or potion.
 */
using PigSiege.Engine;

namespace PigSiege.Player;

/// <summary>A health slider whose fill colour follows the fraction left.</summary>
public class Health : Component
{
    public Slider? slider;
    public Gradient gradient = new();
    public Image? fill;

    public void SetMaxHealth(int health)
    {
        var s = this.Required(slider, nameof(slider));
        s.maxValue = health;
        s.value = health;
        this.Required(fill, nameof(fill)).color = gradient.Evaluate(1f);
    }

    public void SetHealth(int health)
    {
        var s = this.Required(slider, nameof(slider));
        s.value = health;
        // Read after the value is stored, so the colour matches the new health: 25 of 100 samples
        // the gradient at 0.25.
        this.Required(fill, nameof(fill)).color = gradient.Evaluate(s.normalizedValue);
    }
}
