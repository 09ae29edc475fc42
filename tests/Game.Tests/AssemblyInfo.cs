// Every engine keeps its own state (the game's statics, the host's layers, assets and materials),
// so test classes run side by side.
