#version 330

// Shared by every mesh program: one draw call per batch of identical meshes, one transform per instance.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in mat4 instanceTransform;

uniform mat4 mvp;

out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
out vec4 fragTint;

void main()
{
    mat4 model = instanceTransform;
    // An affine transform's bottom row is always (0, 0, 0, 1), so the renderer sends the instance colour there.
    fragTint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
    model[0][3] = 0.0;
    model[1][3] = 0.0;
    model[2][3] = 0.0;
    model[3][3] = 1.0;
    vec4 world = model * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    fragTexCoord = vertexTexCoord;
    // Exact for uniform scale; flat-shaded materials (most of them) take their normals from the faces anyway.
    fragNormal = normalize(mat3(model) * vertexNormal);
    gl_Position = mvp * world;
}
