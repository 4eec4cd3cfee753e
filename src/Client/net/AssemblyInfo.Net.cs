using System.Runtime.CompilerServices;

// The benchmarks drive the main-thread steps of the game-server link directly.
[assembly: InternalsVisibleTo("Bench")]
