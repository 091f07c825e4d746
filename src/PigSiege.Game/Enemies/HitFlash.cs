using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Enemies;

/// <summary>
/// Makes a bullet hit on an enemy plain to see: every mesh of the enemy turns nearly white for
/// <see cref="seconds"/>, then takes its own colours back. A dead enemy's body (a trigger) no longer
/// flashes, since bullets pass through it.
/// </summary>
public class HitFlash : Component, IContactListener
{
    public float seconds = 0.09f;
    public Color flash = new(1f, 0.97f, 0.85f);

    [NotCopied] private readonly List<MeshRenderer> _meshes = new();
    [NotCopied] private (Color Tint, Color Albedo)[] _own = [];
    [NotCopied] private double _until = double.NegativeInfinity;
    [NotCopied] private bool _lit;

    public bool Flashing => _lit;

    public void OnContactBegin(Contact contact)
    {
        if (contact.Tag != Tags.Bullet) return;
        if (!_lit)
        {
            _meshes.Clear();
            Object.GetAllInChildren(_meshes);
            if (_own.Length < _meshes.Count) _own = new (Color, Color)[_meshes.Count];
            for (int i = 0; i < _meshes.Count; i++)
            {
                var m = _meshes[i];
                _own[i] = (m.color, m.albedo);
                // Models carry their colours in the surface colour: both go white, alpha kept.
                m.color = flash.WithAlpha(m.color.A);
                m.albedo = Color.White.WithAlpha(m.albedo.A);
            }
            _lit = true;
        }
        _until = Time.Now + seconds;
    }

    protected override void OnFrame()
    {
        if (!_lit || Time.Now < _until) return;
        for (int i = 0; i < _meshes.Count; i++)
            (_meshes[i].color, _meshes[i].albedo) = _own[i];
        _lit = false;
    }
}
