using Doubledeck.Engine;
using Doubledeck.Game.Board;

namespace Doubledeck.Game.Ui;

/// <summary>A discard holder and the video button made for it.</summary>
public sealed record HolderVideoButton(DiscardCardHolder Holder, Button Button);
