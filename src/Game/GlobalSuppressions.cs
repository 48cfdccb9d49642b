using System.Diagnostics.CodeAnalysis;

// RZ, RZ.Enemy and RZ.Tank are the game's given namespaces: they keep their names wherever their files sit.
[assembly: SuppressMessage("Style", "IDE0130:Namespace does not match folder structure", Scope = "namespaceanddescendants", Target = "~N:RZ")]
