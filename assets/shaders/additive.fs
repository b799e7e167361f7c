#version 330

in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec4 fragTint;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 emission;
uniform float sprite;
uniform float fogAmount;
uniform vec3 viewPosition;
uniform vec2 fogRange;

out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragTint;
    vec3 color = base.rgb + emission;
    float alpha = base.a;
    if (sprite > 0.5)
    {
        // A round glow: a hot white core inside a soft halo, no texture needed.
        vec2 offset = fragTexCoord * 2.0 - 1.0;
        float r2 = dot(offset, offset);
        float core = exp(-r2 * 9.0);
        float halo = max(1.0 - r2, 0.0);
        alpha *= core * 0.9 + halo * halo * 0.45;
        color = mix(color, vec3(1.0), core * 0.55);
    }
    else
    {
        // Glow meshes brighten where they face the eye and fade at their silhouettes.
        vec3 view = normalize(viewPosition - fragPosition);
        float facing = abs(dot(normalize(fragNormal), view));
        alpha *= 0.35 + 0.65 * facing;
    }
    float fog = clamp((length(viewPosition - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
    alpha *= 1.0 - fog * fogAmount;
    finalColor = vec4(color, alpha);
}
