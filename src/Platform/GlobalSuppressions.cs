using System.Diagnostics.CodeAnalysis;

// The vehicle package's documented names, kept as the game's documents give them; everything else in the platform
// follows .editorconfig's naming rules, which the build checks.

[assembly: SuppressMessage("Style", "IDE1006:Naming Styles", Scope = "member", Target = "~M:Offroad.Platform.Vehicles.VehicleController.resetTovek", Justification = "the documented reset operation of the vehicle, called by that name (misspelling included)")]
