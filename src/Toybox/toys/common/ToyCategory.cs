using Toybox.Platform;

namespace Toybox.Toys;

/// <summary>The shelves of the home menu, in the order of its chips.</summary>
public enum ToyCategory { PopAndSquish, Physics, Smash, DrawAndWipe, Gadgets, Glow, Puzzles, Levels }
