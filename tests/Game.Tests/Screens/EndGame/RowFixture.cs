/*
 * Builds one result row with EndGameStatBuilder on a bare canvas and exposes its value text, its
 * highlight and a count of its notifications, so that tests need no whole end-of-game screen.
 */
using System.Numerics;
using Platform.Hosting;
using Platform.UI.Rects;
using Tavrin.UI.EndGame;

namespace Game.Tests.Screens.EndGame;

/// <summary>One result row on its own canvas of a headless host, driven by the row's own calls.</summary>
internal sealed class RowFixture
{
    public RowFixture(string key = "Moves", string bestKey = "LeastMoves")
    {
        var canvas = Host.Scene.CreateObject("canvas").AddBehaviour<Canvas>();
        Row = EndGameStatBuilder.Build(canvas.RectTransform, key, bestKey, new Vector2(840, 150), Vector2.Zero, portrait: true,
            EndGameLook.Paint(Host.Backend));
        Row.OnHighScoreAnimationStart = () => Notified++;
        Host.Step();
    }

    /// <summary>
    /// Set by its initializer, which runs before the constructor body that already uses it.
    /// </summary>
    public HeadlessHost Host { get; } = TestHost.Create(720, 1280);

    public EndGameStat Row { get; }

    public int Notified { get; private set; }

    public string Value => Row._valueText.Text;

    /// <summary>
    /// A row that has switched only some of its parts does not count as highlighted.
    /// </summary>
    public bool Highlighted => Row._bestBackground.Owner.ActiveSelf && Row._bestIcon.Owner.ActiveSelf && Row._bestIncreaseImage.Owner.ActiveSelf && !Row._icon.Owner.ActiveSelf;
}
