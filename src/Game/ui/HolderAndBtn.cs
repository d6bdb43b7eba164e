using Doubledeck.Engine;

namespace Game;

/// <summary>A discard holder and the video button made for it.</summary>
public sealed record HolderAndBtn(DiscardCardHolder Holder, Button Button);
