/*
 * Senses the ground in frames and acts in physics steps. A button press only stores a deadline;
 * each frame two downward rays refresh the grounded flag, and a step jumps when that flag is set
 * before the deadline passes. The stick shifts the position directly, while jumping and falling go
 * through the rigid body.
 */
using System.Numerics;
using PigSiege.Engine;
using PigSiege.Frame;

namespace PigSiege.Player;

/// <summary>
/// A side-view test controller: the stick's horizontal axis walks along x and turns the pig, the jump
/// button jumps, and a press up to <see cref="jumpDelay"/> seconds before landing still jumps on landing.
/// </summary>
public class PlayerController2 : Component
{
    [NotCopied] private RigidBody? _rb;
    public bool grounded;
    public Vector3 colliderOffset;
    public int groundLayer = ~0;
    public Button? yourButton;
    public float jumpSpeed = 15;
    public float gravity = 1;
    public float fallMultiplier = 5;
    public int speed;
    public float jumpDelay = 0.25f;
    [NotCopied] private double _jumpTimer;
#pragma warning disable IDE0052, CS0414, CS0169 // kept as the content's fields; no behaviour reads them
    private bool _facingRight;
    public Joystick? joystick;
    private float _score;
#pragma warning restore IDE0052, CS0414, CS0169
    public Label? scoreText;
    public float groundLenght = 0.6f;

    public const float StickThreshold = 0.2f;
    public static readonly Vector3 FacingRight = new(0, 90, 0);
    public static readonly Vector3 FacingLeft = new(0, 260, 0);

    /// <summary>Game time until which a jump press waits for the ground.</summary>
    public double JumpTimer => _jumpTimer;

    protected override void OnStarted()
    {
        _rb = Need<RigidBody>();
        this.Required(yourButton, nameof(yourButton)).onClick.AddListener(jumpTimer1);
    }

    /// <summary>
    /// Either ray is enough, so with a sideways offset the object stays grounded while one side
    /// hangs over an edge.
    /// </summary>
    protected override void OnFrame() =>
        grounded = GroundRay(Transform.Position + colliderOffset) || GroundRay(Transform.Position - colliderOffset);

    private bool GroundRay(Vector3 origin) => Physics.Raycast(Game, origin, new Vector3(0, -1, 0), groundLenght, groundLayer);

    /// <summary>
    /// With the default delay, a press at 10.0 s lasts until 10.25: landing at 10.2 still jumps, at
    /// 10.3 does not.
    /// </summary>
    public void jumpTimer1() => _jumpTimer = Time.Now + jumpDelay;

    protected override void OnStep()
    {
        var rb = this.Required(_rb, "rb");
        if (_jumpTimer > Time.Now && grounded) Jump(rb);
        float h = this.Required(joystick, nameof(joystick)).Horizontal;
        if (h >= StickThreshold)
        {
            Transform.Position += new Vector3(1, 0, 0) * speed * Time.Delta;
            NeedWithTag(Tags.Character).Transform.EulerAngles = FacingRight;
        }
        else if (h <= -StickThreshold)
        {
            Transform.Position += new Vector3(-1, 0, 0) * speed * Time.Delta;
            NeedWithTag(Tags.Character).Transform.EulerAngles = FacingLeft;
        }
        if (!grounded) rb.AddImpulse(new Vector3(0, -gravity, 0));
    }

    private void Jump(RigidBody rb)
    {
        if (!grounded) return;
        // Drops the falling speed first, so that it does not eat into the jump; speed along z is
        // cleared too.
        rb.velocity = new Vector3(rb.velocity.X, 0, 0);
        rb.AddImpulse(new Vector3(0, jumpSpeed, 0));
        // Uses up the press: grounded changes only in OnFrame, so another step before then would
        // jump again.
        _jumpTimer = 0;
    }
}
