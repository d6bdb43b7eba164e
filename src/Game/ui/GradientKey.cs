using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>One colour of a gradient at a time from 0 to 1.</summary>
public readonly record struct GradientKey(float Time, Color Color);
