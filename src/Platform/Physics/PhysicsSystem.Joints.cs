namespace GrimGuess.Platform;

// Building and removing the Jitter2 constraints of joint components.
public sealed partial class PhysicsSystem
{
    private void BuildJoint(Joint j)
    {
        RemoveConstraints(j);
        j.dirty = false;
        if (!j.Build(World, j.constraints)) return;
        j.built = true;
        var a = j.builtA!;
        var b = j.builtB;
        a.joints.Add(j);
        if (b != null)
        {
            b.joints.Add(j);
            j.partnered = !j.enableCollision;
            if (j.partnered)
            {
                a.jointPartners.Add(b);
                b.jointPartners.Add(a);
                // Contacts they already have would linger until they broke: drop them now.
                RemoveContacts(a.jbody, b.jbody);
                for (int x = 0; x < a.colliders.Count; x++)
                    for (int y = 0; y < b.colliders.Count; y++)
                        contacts.ForgetPair(a.colliders[x], b.colliders[y]);
            }
        }
        j.ApplySettings();
        a.jbody.SetActivationState(true);
    }

    /// <summary>Takes a joint's constraints out of the world and wakes its bodies (a released weight
    /// falls even if it had gone to sleep hanging).</summary>
    internal void RemoveConstraints(Joint j)
    {
        for (int i = 0; i < j.constraints.Count; i++)
        {
            var c = j.constraints[i];
            if (c.IsValid) World.Remove(c);
        }
        j.constraints.Clear();
        var a = j.builtA;
        var b = j.builtB;
        if (a != null)
        {
            a.joints.Remove(j);
            if (b != null && j.partnered) a.jointPartners.Remove(b);
            if (a.jbody.IsValid) a.jbody.SetActivationState(true);
        }
        if (b != null)
        {
            b.joints.Remove(j);
            if (a != null && j.partnered) b.jointPartners.Remove(a);
            if (b.jbody.IsValid) b.jbody.SetActivationState(true);
        }
        j.builtA = null;
        j.builtB = null;
        j.built = false;
        j.partnered = false;
    }
}
