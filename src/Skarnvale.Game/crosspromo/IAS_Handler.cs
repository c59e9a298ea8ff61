using Skarnvale.Runtime.Interface;
using Skarnvale.Runtime.Mathematics;
using Skarnvale.Runtime.Objects;
using Skarnvale.Runtime.Platform;

namespace Skarnvale.Game.CrossPromo;

/// <summary>
/// An on-screen cross-promotion advert: shows the advert of its slot at its offset once its image is
/// ready, counts an impression each time a picture is put up and a click when tapped, and opens the
/// advertised game's store page. Offset 0 is a main advert, any other a back-screen advert. It stays
/// transparent until it has a picture.
/// </summary>
public sealed class IAS_Handler : Behaviour
{
    public int jsonFileId;

    /// <summary>The slot number.</summary>
    public int adTypeId = 1;

    /// <summary>How many adverts ahead of the slot's current one to show.</summary>
    public int adOffset;

    /// <summary>The link and game of the advert on show.</summary>
    public string activeUrl = "";
    public string activePackageName = "";

    /// <summary>A picture was put up since the component was last enabled.</summary>
    public bool isTextureAssigned;

    public UiButton? selfButton;
    public UiImage? selfImage;

    private bool subscribed;

    protected override void OnCreate()
    {
        selfImage = GetComponent<UiImage>();
        if (selfImage == null) return;
        selfButton = SceneObject.AddComponent<UiButton>();
        selfButton.Clicked += Click;
        selfImage.colour = new Colour(1, 1, 1, 0);
    }

    protected override void OnEnable()
    {
        Subscribe(true);
        SetUp();
    }

    protected override void OnDisable()
    {
        Subscribe(false);
        isTextureAssigned = false;
    }

    protected override void OnDestroy() => Subscribe(false);

    protected override void OnTapped() => Click();

    private void Subscribe(bool on)
    {
        if (on == subscribed) return;
        subscribed = on;
        if (on)
        {
            IAS_Manager.OnIASImageDownloaded += SetUp;
            IAS_Manager.OnForceChangeWanted += ForceChange;
        }
        else
        {
            IAS_Manager.OnIASImageDownloaded -= SetUp;
            IAS_Manager.OnForceChangeWanted -= ForceChange;
        }
    }

    private void ForceChange()
    {
        isTextureAssigned = false;
        SetUp();
    }

    /// <summary>Puts up the slot's advert at this offset when no picture is up yet and its image is ready.</summary>
    private void SetUp()
    {
        if (isTextureAssigned || selfImage == null || !IAS_Manager.IsAdReady(jsonFileId, adTypeId, adOffset)) return;
        selfImage.texture = IAS_Manager.GetAdTexture(jsonFileId, adTypeId, adOffset);
        activeUrl = IAS_Manager.GetAdURL(jsonFileId, adTypeId, adOffset);
        activePackageName = IAS_Manager.GetAdPackageName(jsonFileId, adTypeId, adOffset);
        selfImage.colour = Colour.White;
        isTextureAssigned = true;
        IAS_Manager.OnImpression(activePackageName, adOffset != 0);
    }

    /// <summary>Counts the click and opens the advert's store page; a link the game does not open is refused and logged.</summary>
    public void Click()
    {
        if (selfImage == null || activeUrl.Length == 0) return;
        if (!UrlPolicy.IsAllowed(activeUrl)) return;
        IAS_Manager.OnClick(activePackageName, adOffset != 0);
        Engine.Services.Urls.Open(activeUrl);
    }
}
