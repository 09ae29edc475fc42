using System.Numerics;
using Plantas.Platform.Core;
using Plantas.Platform.Input;
using Plantas.Platform.Physics2D;
using Plantas.Platform.Rendering;
using Plantas.Platform.Services;
using Plantas.Tools;

namespace Plantas.Player;

/// <summary>
/// A 2D physics test player: the left and right arrow keys move its body at exactly
/// <see cref="c_Speed"/> units a second (left wins when both are held), with no acceleration; with
/// neither held it stops dead and is pinned horizontally, while the fall is always left to gravity
/// and collisions. Space jumps while the ground query finds a platform below. The ground query runs
/// every physics step, so its three lines (green on ground, red in the air) show in the window, and
/// logs the name of a platform when the body comes onto it.
/// </summary>
public sealed class PlayerTarvash : Component
{
    /// <summary>Layers that count as ground for the ground query.</summary>
    public LayerMask platformLayerMask;

    /// <summary>The moved body, found at creation on this object.</summary>
    [ReadOnly] public RigidBody2D? rigidbody2d;

    /// <summary>The body's box, found at creation on this object.</summary>
    [ReadOnly] public BoxCollider2D? boxCollider2d;

    /// <summary>Horizontal speed while an arrow key is held.</summary>
    [Fixed] public float c_Speed = 40f;

    /// <summary>Upward speed a jump starts with (about 4 units high under the default gravity).</summary>
    [Fixed] public float c_JumpSpeed = 9f;

    /// <summary>How far below the box the ground query looks.</summary>
    [Fixed] public float c_GroundDistance = 1f;

    // A press seen in a frame, kept for the next physics step: a frame may run without one.
    internal bool m_JumpPressed;
    internal Collider2D? m_Ground;

    /// <summary>At creation.</summary>
    protected override void OnCreate()
    {
        rigidbody2d = GetComponent<RigidBody2D>();
        boxCollider2d = GetComponent<BoxCollider2D>();
    }

    /// <summary>Every frame.</summary>
    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.Space)) m_JumpPressed = true;
    }

    /// <summary>Every physics step.</summary>
    protected override void OnFixedUpdate()
    {
        var body = rigidbody2d;
        if (body == null) return;
        // Lifting last step's x pin first lets a held key move the body again at once.
        body.Constraints = RigidBodyConstraints2D.FreezeRotation;
        float fall = body.Velocity.Y;
        if (Input.GetKey(Key.Left)) body.Velocity = new Vector2(-c_Speed, fall);
        else if (Input.GetKey(Key.Right)) body.Velocity = new Vector2(c_Speed, fall);
        else
        {
            body.Velocity = new Vector2(0, fall);
            body.Constraints = RigidBodyConstraints2D.FreezePositionX | RigidBodyConstraints2D.FreezeRotation;
        }
        bool grounded = IsGrounded();
        if (m_JumpPressed && grounded) body.Velocity = new Vector2(body.Velocity.X, c_JumpSpeed);
        m_JumpPressed = false;
    }

    /// <summary>
    /// The ground query: the box collider's bounds cast straight down by <see cref="c_GroundDistance"/>
    /// against <see cref="platformLayerMask"/>. Draws a line down each side to the cast's reach and
    /// one across its bottom, green on a hit, red otherwise.
    /// </summary>
    public bool IsGrounded()
    {
        if (boxCollider2d == null) return false;
        var bounds = boxCollider2d.Bounds;
        var centre = new Vector2(bounds.Center.X, bounds.Center.Y);
        var size = new Vector2(bounds.Size.X, bounds.Size.Y);
        var hit = Physics2D.BoxCast(centre, size, 0, -Vector2.UnitY, c_GroundDistance, platformLayerMask);

        var colour = hit ? Color.Green : Color.Red;
        float z = bounds.Center.Z, half = size.X / 2, reach = size.Y / 2 + c_GroundDistance;
        var down = new Vector3(0, -reach, 0);
        DebugDraw.Ray(new Vector3(centre.X + half, centre.Y, z), down, colour);
        DebugDraw.Ray(new Vector3(centre.X - half, centre.Y, z), down, colour);
        DebugDraw.Ray(new Vector3(centre.X - half, centre.Y - reach, z), new Vector3(size.X, 0, 0), colour);

        // Said once per platform reached, not every step.
        if (hit.Collider != m_Ground)
        {
            m_Ground = hit.Collider;
            if (m_Ground != null) Log.Line(m_Ground.Name);
        }
        return hit;
    }
}
