namespace Plantas.Platform.Physics2D;

// 2D counterparts of the trigger events, with the same rules: delivered after the physics step to the
// active and enabled components of both objects (and of each side's body object).

public interface ITriggerEnter2D { void OnTriggerEnter2D(Collider2D other); }
public interface ITriggerStay2D { void OnTriggerStay2D(Collider2D other); }
public interface ITriggerExit2D { void OnTriggerExit2D(Collider2D other); }
