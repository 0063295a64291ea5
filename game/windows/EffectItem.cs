using Engine;

/// <summary>One pooled effect: its name (the pool key), its object and the lifetime left.</summary>
public class EffectItem
{
    public string name = "";
    public GameObject? model;
    public bool isRemove;
    public float timer;

    public void SetData(float time)
    {
        model?.SetActive(true);
        timer = time;
        isRemove = false;
    }

    public void SetModel(GameObject m)
    {
        model = m;
        m.SetActive(true);
    }

    public void OnUpdate()
    {
        if (isRemove) return;
        timer -= Time.DeltaTime;
        if (timer <= 0f) isRemove = true;
    }
}
