using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Plantas.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Plantas.Platform.Physics;

/// <summary>
/// Jitter2 keeps, per body, the set of its contacts and the list of the bodies it touches, and per
/// island (bodies touching one another) the set of its bodies; all start small and grow inside the
/// step at a body's first contacts, so freshly spawned Plantas or enemies meeting a crowd allocate
/// in their first frames. A moving body made at a load (a pooled copy waiting to be spawned) gets
/// room for a crowd there and then, and so does the island it starts in (islands are handed from
/// body to body as crowds meet and part, so every one of them ends up with the room). These sets
/// are internal to the library (2.13.0): they are found once by name, and left alone if a later
/// version names them otherwise, which costs only those first allocations again.
/// </summary>
internal static class LibraryRoom
{
    /// <summary>Bodies a body touches at most in a packed crowd (the ground and its neighbours; a fight sees 6).</summary>
    const int Contacts = 8;

    /// <summary>Bodies of one crowd touching one another (a fight's islands hold about 20).</summary>
    const int IslandBodies = 32;

    static readonly ProcessCache<(Type Type, string Name), FieldInfo?> s_fields =
        new(k => k.Type.GetField(k.Name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public));

    /// <summary>Whether this version of the library has the sets by the names looked for.</summary>
    internal static bool FindsTheSets =>
        s_fields[(typeof(JBody), "InternalContacts")]?.FieldType == typeof(HashSet<Arbiter>) &&
        s_fields[(typeof(JBody), "InternalConnections")]?.FieldType == typeof(List<JBody>) &&
        s_fields[(typeof(Island), "InternalBodies")]?.FieldType == typeof(HashSet<JBody>);

    public static void Make(JBody jb)
    {
        (s_fields[(typeof(JBody), "InternalContacts")]?.GetValue(jb) as HashSet<Arbiter>)?.EnsureCapacity(Contacts);
        (s_fields[(typeof(JBody), "InternalConnections")]?.GetValue(jb) as List<JBody>)?.EnsureCapacity(Contacts);
        (s_fields[(typeof(Island), "InternalBodies")]?.GetValue(jb.Island) as HashSet<JBody>)?.EnsureCapacity(IslandBodies);
    }
}
