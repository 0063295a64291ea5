using System.Numerics;
using Engine;

/// <summary>The burst an item icon shows when it lands in the item row: its image grows and fades out.</summary>
public class IconFlash : Component
{
    public Image? image;
    public float duration = 0.45f;

    protected override void Awake()
    {
        if (!Alive(image)) image = GetComponent<Image>();
    }

    public void Play()
    {
        GameObject.SetActive(true);
        Transform.LocalScale = new Vector3(0.6f);
        Transform.DOScale(1.8f, duration).SetEase(Ease.OutQuad);
        if (image is null) return;
        image.Color = image.Color with { A = 1f };
        image.DOFade(0f, duration).OnComplete(Hide);
    }

    private void Hide() => GameObject.SetActive(false);
}
