namespace Plantas.Platform.Physics;

// Components implement these to hear physics events. They are called after the physics step that
// found the event, on every active and enabled component of the objects involved.

/// <summary>Another collider began to overlap a trigger this object takes part in.</summary>
public interface ITriggerEnter { void OnTriggerEnter(Collider other); }

/// <summary>Every later physics step while the overlap lasts (sleeping bodies included).</summary>
public interface ITriggerStay { void OnTriggerStay(Collider other); }

/// <summary>The overlap ended, or the other collider was disabled, deactivated or destroyed.</summary>
public interface ITriggerExit { void OnTriggerExit(Collider other); }

/// <summary>Two solid colliders began to touch.</summary>
public interface ICollisionEnter { void OnCollisionEnter(Collision collision); }
