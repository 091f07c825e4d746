using PigSiege.Engine;

namespace PigSiege.Player;

/// <summary>
/// On the camera: a short shake of the drawn view (the camera's <see cref="Camera.viewOffset"/>), for
/// the shotgun's blast. Presentation only: the camera itself does not move. Still while the player's
/// screen-shake setting is off.
/// </summary>
public class ViewShake : Component
{
    public float magnitude = 0.6f;
    public float roll = 0.8f;
    public float duration = 0.14f;

    [NotCopied] private float _left;
    [NotCopied] private uint _random = 0x9E3779B9u;

    public bool IsShaking => _left > 0;

    /// <summary>Starts a shake, unless the player turned shaking off.</summary>
    public void Kick()
    {
        if (ScreenShake.IsOff(Game)) return;
        _left = duration;
        Apply(0);
    }

    protected override void OnFrame() => Apply(Time.UnscaledDelta);

    private void Apply(float dt)
    {
        var cam = Get<Camera>();
        if (cam is null) return;
        if (_left <= 0 || ScreenShake.IsOff(Game))
        {
            _left = 0;
            cam.viewOffset = default;
            cam.viewRoll = 0;
            return;
        }
        _left = MathF.Max(0, _left - dt);
        float k = duration > 0 ? _left / duration : 0;
        cam.viewOffset = new System.Numerics.Vector3(Signed(), Signed(), 0) * magnitude * k;
        cam.viewRoll = roll * k * Signed();
    }

    private float Signed()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }
}
