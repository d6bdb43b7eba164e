using Doubledeck.Engine;

namespace Engine.Tests;

/// <summary>Counts the clicks the UI hands it.</summary>
public sealed class ClickCounter : Component, IPointerClickHandler
{
    public int Clicks { get; private set; }

    public void OnPointerClick() => Clicks++;
}
