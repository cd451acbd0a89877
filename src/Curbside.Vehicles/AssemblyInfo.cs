using System.Runtime.CompilerServices;

// The benchmark times the car's own step apart from the world step.
[assembly: InternalsVisibleTo("Curbside.Bench")]
