using System.Globalization;
using System.Numerics;
using Platform.Drawing;
using Platform.Scenes;
using Platform.Tweening;
using Tavrin.Settings;
using Tavrin.Utilities;

namespace Tavrin.Board.Cards;

/// <summary>
/// The drawing of a card: its face sprite, the dimming overlay over it and their draw orders. The
/// overlay shows only while the "playable cards" setting is on and the card is not playable.
/// </summary>
public sealed class CardView : Behaviour
{
    public const string SortingLayerName = "Card";

    /// <summary>The pile index a card takes while it is lifted: above every resting card.</summary>
    public static int DragSortOrderIndex => 52;

    internal SpriteRenderer _background = null!;
    internal SpriteRenderer _cardShadow = null!;
    internal SpriteSet? _spriteAtlasClassic;
    internal SpriteSet? _spriteAtlasSmall;
    private int _rawIndex;
    private bool _cardFaceOpen = true;
    private SettingsManager? settings;

    public int RawIndex => _rawIndex;

    public bool IsFaceOpen => _cardFaceOpen;

    public bool IsShadowShown => _cardShadow.Owner.ActiveSelf;

    public int FaceSortingOrder => _background.SortingOrder;

    /// <summary>The settings read by this view; the process-wide ones unless a scene gives its own.</summary>
    public SettingsManager Settings
    {
        get => settings ??= SettingsManager.Instance;
        set => settings = value;
    }

    protected override void OnCreate()
    {
        _background.SortingLayer = SortingLayerName;
        _cardShadow.SortingLayer = SortingLayerName;
        UpdateSortingOrders(0);
        UpdateShadow();
    }

    protected override void OnStart()
    {
        UpdateFace();
        MostrelMessenger.AddListener<Setting, bool>(MostrelMessengerEvents.SettingUpdated, OnSettingUpdated);
    }

    protected override void OnDestroy() =>
        MostrelMessenger.RemoveListener<Setting, bool>(MostrelMessengerEvents.SettingUpdated, OnSettingUpdated);

    public void Initialize(CardModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        _rawIndex = model.RawIndex;
        UpdateFace();
        var size = new Vector2(Card.CardSize.X, Card.CardSize.Y);
        _background.Size = size;
        _cardShadow.Size = size;
    }

    /// <summary>The face named by the raw index less one, from the small atlas while "small cards" is on.</summary>
    public void UpdateFace()
    {
        if (_rawIndex == 0) return;
        var atlas = Settings.GetSetting(Setting.SmallCards) ? _spriteAtlasSmall : _spriteAtlasClassic;
        var name = ((_rawIndex - 1) % 52).ToString(CultureInfo.InvariantCulture);
        if (atlas?.Get(name) is { } sprite) _background.Sprite = sprite;
    }

    public void Open()
    {
        _cardFaceOpen = true;
        if (Settings.GetSetting(Setting.PlayableCards)) ShowShadow(false);
    }

    public void Close()
    {
        _cardFaceOpen = false;
        if (Settings.GetSetting(Setting.PlayableCards)) ShowShadow(true);
    }

    public void UpdateShadow() => ShowShadow(Settings.GetSetting(Setting.PlayableCards) && !_cardFaceOpen);

    public void UpdateSortingOrders(int order)
    {
        _background.SortingOrder = order;
        _cardShadow.SortingOrder = order + 1;
    }

    public void UpdatePileIndex(int pileIndex) => UpdateSortingOrders(3 * pileIndex);

    public void ResetOpenBackground() => _background.Owner.SetActive(true);

    /// <summary>One fade of the face's opacity, returned to the caller to hold or kill.</summary>
    public Sequence Fade(float toValue, float duration)
    {
        var engine = TweenEngine.For(Scene);
        var face = _background;
        return engine.Sequence().Join(engine.To(
            () => face.Color.A, a => face.Color = face.Color.WithAlpha(a), toValue, duration, face));
    }

    private void ShowShadow(bool shown) => _cardShadow.Owner.SetActive(shown);

    private void OnSettingUpdated(Setting setting, bool newValue)
    {
        if (setting == Setting.PlayableCards) UpdateShadow();
        else if (setting == Setting.SmallCards) UpdateFace();
    }
}
