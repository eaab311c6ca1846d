using System.Numerics;

namespace Ashveil;

/// <summary>What a pooled fight entity is shown with: its id, its table row and where to stand.</summary>
public class BaseEntityData : IEntityData
{
    protected int m_Id;
    protected int m_TypeId;
    protected Vector3 m_Position = Vector3.Zero;
    protected Quaternion m_Rotation = Quaternion.Identity;

    public BaseEntityData(int entityId, int typeId)
    {
        m_Id = entityId;
        m_TypeId = typeId;
    }

    /// <summary>The record made as new for another entity: what the constructor leaves.</summary>
    protected void RenewEntity(int entityId, int typeId)
    {
        m_Id = entityId;
        m_TypeId = typeId;
        m_Position = Vector3.Zero;
        m_Rotation = Quaternion.Identity;
    }

    public int Id => m_Id;
    public int TypeId => m_TypeId;
    public Vector3 Position { get => m_Position; set => m_Position = value; }
    public Quaternion Rotation { get => m_Rotation; set => m_Rotation = value; }
}
