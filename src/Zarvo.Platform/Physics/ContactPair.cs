namespace Zarvo.Platform.Physics;

/// <summary>Two colliders known to touch, with the report each side receives.</summary>
internal sealed class ContactPair
{
    public ContactPair(Collider a, Collider b)
    {
        A = a;
        B = b;
        ForA = new Collision(a, b);
        ForB = new Collision(b, a);
    }

    public Collider A { get; }

    public Collider B { get; }

    public Collision ForA { get; }

    public Collision ForB { get; }

    /// <summary>The step in which the pair was last seen touching.</summary>
    public int Stamp { get; set; }

    public bool Entered { get; set; }

    /// <summary>One side left the simulation: nothing more is reported for this pair.</summary>
    public bool Dropped { get; set; }
}
