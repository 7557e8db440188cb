namespace Vorlick.Engine;

/// <summary>A point in a sequence's timeline that only fires its start callback, once, when it is reached.</summary>
internal sealed class CallbackTween : TweenNode
{
    protected override void Evaluate(double local, bool atEnd, bool final) { }
}
