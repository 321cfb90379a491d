// The engine's only native calls (SQLite) pass plain pointers and numbers, so they need no marshalling at run time
// and are compiled ahead of time with the rest of the engine.
[assembly: System.Runtime.CompilerServices.DisableRuntimeMarshalling]
