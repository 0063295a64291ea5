/// <summary>The items the child picked up in this level; counts only grow (giving an item away does not lower them).</summary>
public class LevelProp
{
    public int catnipCount;
    public int SausageCount;
    public int goldCount;
    public int keyCount;
}
